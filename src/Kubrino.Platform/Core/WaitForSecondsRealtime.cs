namespace Kubrino.Platform;

/// <summary>Waits the given seconds of unscaled time, so it runs while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
