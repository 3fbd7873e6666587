namespace Kubrino.Platform.Tweening;

/// <summary>Easing curves; see <see cref="Easing"/> for their shapes.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Overshoots and settles on the end, like a released spring.</summary>
    Spring,
    /// <summary>Kicks out and swings back to the start: 0 at both ends.</summary>
    Punch,
}
