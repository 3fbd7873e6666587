using games.core;

namespace Kubrino.Game.Content;

/// <summary>
/// How a front end starts the game: the services, the level to open, then the scene. Which level
/// that is belongs to the game, so a front end only passes on what it was asked for.
/// </summary>
public static class GameLaunch
{
    /// <summary>
    /// Builds the services and the game scene, which opens straight into play of the player's
    /// current level (an unfinished one resumes). A <paramref name="level"/> (from 1) becomes the
    /// current level first; <paramref name="largestLevel"/> (for timing frames) plays
    /// <see cref="LargestLevel"/> of the shipped pack instead. A <paramref name="language"/> becomes
    /// the player's language preference first.
    /// </summary>
    public static GameScene Start(int? level = null, bool largestLevel = false, Language? language = null)
    {
        // Plain data, touching no scene object: read on another core while the services start,
        // on a thread of its own, since at start-up the pool's threads are busy with other work.
        var config = Task.Factory.StartNew(() => LevelConfigAsset.Load(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        ServicesAssembly.Build();
        if (language is Language chosen) GameLanguage.Set(chosen);
        if (largestLevel) PlayerDataService.Instance.currentLevel = LargestLevel(Resources.LoadText("levels") ?? "");
        else if (level is int n) PlayerDataService.Instance.currentLevel = n;
        return GameScene.Build(config: config.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The number (from 1) of the first level with the most blocks, read as the board loader reads
    /// it; blank and unreadable lines count as no blocks. 1 when no line has a block.
    /// </summary>
    public static int LargestLevel(string levelText)
    {
        var lines = LevelText.SplitLines(levelText);
        var parser = new KubrinoDataParser();
        int best = 1, most = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i])) continue;
            int count;
            try { count = parser.Parse(lines[i]).Count(b => b.direction != Direction.none); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException) { continue; }
            if (count > most) (best, most) = (i + 1, count);
        }
        return best;
    }
}
