using System.Globalization;

namespace Kubrino.Game;

// The play view's labels: the level, the moves left and the clock, red when little is left.
public partial class UIManager
{
    public Text? txtMoveCount;
    public Text? txtTimeLimit;
    public Text? txtLevel;

    public void StartGame(LevelConfig levelConfig, bool fromSave)
    {
        if (gameplayScreen != null)
        {
            // Under the main screen the play view waits for its play button.
            if (!MainShown) gameplayScreen.Show();
            gameplayScreen.StartLevel(fromSave);
        }
        if (txtMoveCount != null) txtMoveCount.gameObject.SetActive(levelConfig.mode == GameMode.LimitMove);
        if (txtTimeLimit != null) txtTimeLimit.gameObject.SetActive(levelConfig.mode == GameMode.LimitTime);
        if (levelConfig.mode == GameMode.LimitTime)
        {
            // A resumed level shows the time it was left with, not the level's full allowance.
            var session = Session;
            UpdateTime(fromSave && session != null ? session.timeLimit : levelConfig.time);
        }
        if (txtLevel != null) txtLevel.text = string.Format(CultureInfo.InvariantCulture, GameTexts.LevelLabel, levelConfig.levelView);
    }

    public void UpdateTime(float time)
    {
        if (txtTimeLimit != null) txtTimeLimit.text = FormatTime(time);
        Warn(txtTimeLimit, LowLimitWarning.TimeLow(time));
    }

    public void UpdateMove(int moveCount)
    {
        if (txtMoveCount != null) txtMoveCount.text = string.Format(CultureInfo.InvariantCulture, GameTexts.MovesLabel, moveCount);
        Warn(txtMoveCount, LowLimitWarning.MovesLow(moveCount));
    }

    // Red and pulsing when little is left.
    private static void Warn(Text? label, bool low)
    {
        if (label != null && label.GetComponent<LowLimitWarning>() is { } warning) warning.SetLow(low);
    }

    /// <summary>Seconds with at least two integer digits and exactly two decimals ("07.50").</summary>
    public static string FormatTime(float seconds) => seconds.ToString(GameTexts.TimeFormat, CultureInfo.InvariantCulture);
}
