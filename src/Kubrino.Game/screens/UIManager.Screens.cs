
/*
 * Switches screens and pauses or resumes the session to match. The opening methods record in
 * lastScreen where the player came from, and in _settingsFromMain whether the settings were
 * reached from the main screen. CloseSettings, CloseRatingPopup and ShowLastScreen later read both
 * to choose between the main screen and resumed play, so a new way into the settings must set them
 * first.
 */
namespace Kubrino.Game;

// Which screens show: the hand-offs between play, the main screen, settings, levels, skins, rating and the break.
public partial class UIManager
{
    /// <summary>
    /// Leaves the rating and break-session screens as they are; an unset screen is skipped.
    /// </summary>
    public void HideAll()
    {
        Hide(mainScreen);
        Hide(gameplayScreen);
        Hide(winPopup);
        Hide(loseScreen);
        Hide(levelSelectionScreen);
        Hide(settingScreen);
        Hide(skinningScreen);
    }

    public void Win()
    {
        HideAll();
        Show(winPopup);
    }

    public void Lose()
    {
        HideAll();
        Show(loseScreen);
    }

    public void PlayLevel(int level)
    {
        HideAll();
        FadeOutPanelBG();
        Player.SetLevel(level);
        Session?.StartLevel(level, true);
    }

    public void Play_Click()
    {
        HideAll();
        var session = Session;
        if (session == null) return;
        // A level still being built is not finished: it resumes rather than starting over.
        if (session.IsDone && session.IsDoneLoadLevel)
        {
            session.StartLevel(Player.currentLevel, true);
            return;
        }
        session.SetPause(false);
        Show(gameplayScreen);
    }

    /// <summary>
    /// The settings open over the gameplay screen, which stays shown, so closing them only has to
    /// lift the pause.
    /// </summary>
    public void PauseClick()
    {
        lastScreen = LastScreen.GamePlay;
        _settingsFromMain = false;
        Session?.SetPause(true);
        Show(settingScreen);
    }

    public void SettingClick(LastScreen last)
    {
        lastScreen = last;
        _settingsFromMain = last == LastScreen.Main;
        HideAll();
        Show(settingScreen);
    }

    public void LevelSelect_Click(LastScreen last)
    {
        if (last == LastScreen.GamePlay) Session?.SetPause(true);
        lastScreen = last;
        HideAll();
        Show(levelSelectionScreen);
    }

    public void Skin_Click(LastScreen last)
    {
        if (last == LastScreen.GamePlay) Session?.SetPause(true);
        lastScreen = last;
        HideAll();
        Show(skinningScreen);
    }

    public void Rating_Click(LastScreen last)
    {
        lastScreen = last;
        if (ratingScreen == null) return;
        if (last == LastScreen.Setting)
        {
            // Hiding directly skips the settings' own close, so the dimmed background stays up;
            // with isAutoOpen false, the rating screen does not fade it in again.
            Hide(settingScreen);
            ratingScreen.isAutoOpen = false;
        }
        else
        {
            ratingScreen.isAutoOpen = true;
        }
        ratingScreen.Show();
    }

    public void CloseRatingPopup()
    {
        // After an automatic rating there is nothing to navigate: the rating screen's close
        // callback goes on to the win animation.
        if (lastScreen != LastScreen.Setting) return;
        if (!_settingsFromMain)
        {
            Session?.SetPause(false);
            return;
        }
        lastScreen = LastScreen.Main;
        Show(mainScreen);
    }

    /// <summary>The settings have closed: back to the main screen they were opened from, else back into play.</summary>
    public void CloseSettings()
    {
        // The "or" joins two patterns, so this means _settingsFromMain and (Main or Setting);
        // settings opened by PauseClick fail it and resume play.
        if (_settingsFromMain && lastScreen is LastScreen.Main or LastScreen.Setting)
        {
            lastScreen = LastScreen.Main;
            Show(mainScreen);
            return;
        }
        Session?.SetPause(false);
    }

    public void ShowLastScreen()
    {
        switch (lastScreen)
        {
            case LastScreen.Main:
                HideAll();
                // The level waits paused under the main screen until its play button.
                Session?.SetPause(true);
                Show(mainScreen);
                break;
            // Must stay above the plain Setting label: with _settingsFromMain true, Setting ends
            // on the main screen; with false it falls to the case below and resumes the level.
            case LastScreen.Setting when _settingsFromMain:
                // Skins or levels opened from settings that came from the main screen.
                HideAll();
                FadeOutPanelBG();
                lastScreen = LastScreen.Main;
                Show(mainScreen);
                break;
            case LastScreen.GamePlay:
            case LastScreen.Setting:
                HideAll();
                Session?.SetPause(false);
                Show(gameplayScreen);
                FadeOutPanelBG();
                break;
        }
    }

    public void ShowBreakSessionUI()
    {
        Session?.SetPause(true);
        Show(breakSessionScreen);
    }
}
