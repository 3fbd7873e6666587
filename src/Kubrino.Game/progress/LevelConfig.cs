namespace Kubrino.Game;

/// <summary>One level's mode and limit.</summary>
[Serializable]
public struct LevelConfig
{
    /// <summary>The level number the row belongs to.</summary>
    public int level;

    /// <summary>The level number shown to the player (set by <see cref="LevelConfigSO.GetConfig"/>).</summary>
    public int levelView;

    public GameMode mode;

    /// <summary>Seconds allowed in a <see cref="GameMode.LimitTime"/> level.</summary>
    public float time;

    /// <summary>Moves allowed in a <see cref="GameMode.LimitMove"/> level.</summary>
    public int moves;

    public LevelConfig(int level, GameMode mode, float time, int moves, int levelView = 0)
    {
        this.level = level;
        this.levelView = levelView;
        this.mode = mode;
        this.time = time;
        this.moves = moves;
    }

    public override readonly string ToString() => $"level {level} (view {levelView}) {mode} time {time} moves {moves}";
}
