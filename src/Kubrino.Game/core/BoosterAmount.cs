namespace Kubrino.Game;

/// <summary>How much the extra-moves and extra-time boosters add, from the level's configured limit.</summary>
public static class BoosterAmount
{
    /// <summary>max(<c>ADD_MOVE_MIN</c>, moves × <c>ADD_MOVE_AMOUNT</c> truncated toward zero).</summary>
    public static int ExtraMoves(int configuredMoves) =>
        Math.Max(GameDefine.ADD_MOVE_MIN, Truncate(configuredMoves * GameDefine.ADD_MOVE_AMOUNT));

    /// <summary>max(<c>ADD_TIME_MIN</c>, time × <c>ADD_TIME_AMOUNT</c> truncated toward zero), in whole seconds.</summary>
    public static int ExtraTime(float configuredTime) =>
        Math.Max(GameDefine.ADD_TIME_MIN, Truncate(configuredTime * GameDefine.ADD_TIME_AMOUNT));

    // A NaN or out-of-range product (a broken remote fraction) must not wrap around to a huge bonus.
    private static int Truncate(float value) =>
        float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
