namespace Kubrino.Platform.Sdk.Ads;

/// <summary>A load waiting for its answer (deterministic mode: for the test or a frame count).</summary>
internal sealed class PendingLoad(AdSlot slot, int generation, Action<LoadAnswer> onAnswer, int framesLeft)
{
    public readonly AdSlot Slot = slot;
    public readonly int Generation = generation;
    public readonly Action<LoadAnswer> OnAnswer = onAnswer;
    public int FramesLeft = framesLeft;
}
