namespace Kubrino.Platform;

/// <summary>Tags the engine itself gives meaning to.</summary>
public static class Tags
{
    /// <summary>The tag of every new object.</summary>
    public const string Untagged = "Untagged";
    /// <summary>Marks the camera <see cref="Camera.main"/> returns.</summary>
    public const string MainCamera = "MainCamera";
}
