namespace Kubrino.Game;

// What the keyboard does to the session beyond a tap and a turn (which share the pointer's paths).
public partial class GamePlayManager
{
    /// <summary>The bomb waits armed at its home: neither held by a finger nor on its way down.</summary>
    public bool BoomArmed => usingBoom && !selectingBoom && boomDelay == null && boomAnim != null && boomAnim.activeSelf;

    /// <summary>
    /// Sends the armed bomb down on <paramref name="target"/>, as a drag released over the board
    /// would, but aimed. False when no bomb is armed.
    /// </summary>
    public bool DropBoomOn(BlockView target)
    {
        if (!BoomArmed) return false;
        rotate = false;
        TakeBoom();
        selectingBoom = false;
        boomDelay = StartCoroutine(UseBoomAnim(target));
        return true;
    }
}
