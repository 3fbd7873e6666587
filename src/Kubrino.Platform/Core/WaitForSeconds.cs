namespace Kubrino.Platform;

/// <summary>Waits the given seconds of scaled game time (stalls while timeScale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
