/*
 * Sampling choices for a Texture2D, which starts out as Bilinear.
 */
namespace Kubrino.Platform;

public enum FilterMode { Point, Bilinear }
