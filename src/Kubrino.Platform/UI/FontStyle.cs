/*
 * Text weight choices; Normal is the zero value and so the default.
 */
namespace Kubrino.Platform.UI;

public enum FontStyle { Normal, Bold }
