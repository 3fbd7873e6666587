namespace Kubrino.Game;

/// <summary>What a tap on a block does, as <see cref="BlockView.DecideTap"/> decides it from what the block's ray found.</summary>
public enum TapOutcome
{
    /// <summary>The block is already moving: nothing happens and the tap costs no move.</summary>
    Ignored,
    /// <summary>The path is clear: the block leaves the board.</summary>
    FlyOff,
    /// <summary>The next cell is occupied: a small push there and back, passed down the touching line.</summary>
    Nudge,
    /// <summary>A gap before the blocker: slide up to it, knock it, slide back.</summary>
    SlideAndKnock,
    /// <summary>The rule without nudges: a fixed-time slide up to the blocker, which shakes.</summary>
    PlainSlide,
    /// <summary>The rule without nudges, with no room to slide or a blocker that is busy: the block stays, the tap still counts.</summary>
    Stay,
}
