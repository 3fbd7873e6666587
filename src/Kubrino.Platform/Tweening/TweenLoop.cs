namespace Kubrino.Platform.Tweening;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum TweenLoop
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards on every second loop (there and back).</summary>
    Yoyo,
    /// <summary>Start each loop where the last one ended, adding the change again.</summary>
    Incremental,
}
