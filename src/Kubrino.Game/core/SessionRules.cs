namespace Kubrino.Game;

/// <summary>
/// The session's small rules, apart from the frames and tweens that play them: which level comes
/// next, when the rating prompt is due and what a revive grants.
/// </summary>
public static class SessionRules
{
    public const int ReviveMoves = 10;
    public const float ReviveSeconds = 10f;

    /// <summary>The level after a win of <paramref name="level"/>; a highest level of 0 or less caps nothing.</summary>
    public static int NextLevel(int level, int maxLevel) => maxLevel > 0 ? Math.Min(level + 1, maxLevel) : level + 1;

    /// <summary>
    /// The automatic rating prompt is due after winning <paramref name="level"/>: never once rated;
    /// at the pass level the first time, and after that once <paramref name="repeatToRate"/> wins
    /// have been counted since the last prompt.
    /// </summary>
    public static bool RatingDue(int level, long passToRate, long repeatToRate, bool alreadyRate, bool alreadyShowRate, int countLevelRate) =>
        !alreadyRate
        && ((level == passToRate && !alreadyShowRate)
            || (level >= passToRate && alreadyShowRate && countLevelRate >= repeatToRate));

    /// <summary>A win that does not bring the prompt counts towards the next one from the pass level on, until the player rates.</summary>
    public static bool CountsTowardsRating(int level, long passToRate, bool alreadyRate) => level >= passToRate && !alreadyRate;

    /// <summary>Moves and seconds after a revive: a move-limited level gains 10 moves, any other gets exactly 10 s on the clock.</summary>
    public static (int moves, float time) Revive(GameMode mode, int moves, float time) =>
        mode == GameMode.LimitMove ? (moves + ReviveMoves, time) : (moves, ReviveSeconds);
}
