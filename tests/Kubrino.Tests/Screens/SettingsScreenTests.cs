/*
 * Drives the settings pop-up the way a player does: a fresh ScreensRig builds the whole scene,
 * Open presses the pause button, and the helpers find and press buttons by name inside the pop-up.
 * xUnit creates a new instance for each test case, so the rig and the list of opened addresses
 * start anew. The constructor puts a recording handler into the static UrlOpener, tests may swap
 * it for one that reports no browser, and Dispose clears it. Checks read the screen, the live
 * profile and the JSON text stored in PlayerPrefs, so a switch has to change all three.
 */
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Haptics;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>The settings pop-up through the real scene: its switches, the privacy link and the hidden developer entry.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// The code typed in the tests, six digits long because a setting of any other length is
    /// refused. The wrong attempt further down differs from it in the last digit only.
    /// </summary>
    private const string Code = "482913";

    /// <summary>
    /// Built by the field initialiser, so the scene exists and its level is playable before the
    /// constructor body sets the link handler.
    /// </summary>
    private readonly ScreensRig _rig = new();
    /// <summary>
    /// Addresses handed to the link handler, in order. An empty list shows that no browser was
    /// asked.
    /// </summary>
    private readonly List<string> _opened = new();

    /// <summary>
    /// Returning true tells the game that a browser took the address. The handler is static and
    /// outlives this instance, which is why Dispose has to clear it.
    /// </summary>
    public SettingsScreenTests() => UrlOpener.Handler = url =>
    {
        _opened.Add(url);
        return true;
    };

    /// <summary>
    /// Clears the static handler so that a later test does not write into this instance's list,
    /// then ends the scene.
    /// </summary>
    public void Dispose()
    {
        UrlOpener.Handler = null;
        _rig.Dispose();
    }

    private UISettingScreen Settings => _rig.Ui.settingScreen!;
    private static PlayerDataService Player => PlayerDataService.Instance;

    /// <summary>
    /// Opens the pop-up from the HUD and lets 0.4 seconds (24 frames at 60 a second) pass, so that
    /// later presses land on a card that has had time to open. The level must be showing its HUD,
    /// because Click checks that the tap reaches the button.
    /// </summary>
    private void Open()
    {
        _rig.Click(ScreensRig.ButtonOf(_rig.Hud, "PauseButton"));
        _rig.StepSeconds(0.4f);
    }

    /// <summary>
    /// The switches share the name "Switch", so ButtonOf would give the first one whatever row was
    /// meant. The parent's name tells the rows apart.
    /// </summary>
    private Button Row(string row) => Settings.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == "Switch" && b.transform.parent!.name == row);

    /// <summary>
    /// Presses a button of the pop-up, with two frames between presses so that each tap is handled
    /// on its own. ButtonOf also finds inactive buttons, but Click fails if a tap at the centre
    /// does not reach the one found.
    /// </summary>
    private void Tap(string name, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            _rig.Click(ScreensRig.ButtonOf(Settings, name));
            _rig.Step(2);
        }
    }

    /// <summary>
    /// Presses one keypad button per digit, so "482913" becomes Key4, Key8, Key2, Key9, Key1, Key3.
    /// </summary>
    private void TypeCode(string digits)
    {
        foreach (char c in digits) Tap("Key" + c);
    }

    /// <summary>
    /// Follows one switch through both directions: the profile and the music must change right
    /// after the press, while the switch's own look is read 0.2 seconds later.
    /// </summary>
    [Fact]
    public void Sound_off_from_the_settings_silences_effects_and_pauses_the_music_at_once_and_on_resumes_it()
    {
        var audio = AudioManager.Instance!;
        Assert.True(audio.bgM!.isPlaying);
        Open();
        Assert.Equal(1, Settings.soundState!.state);

        _rig.Click(Row("SoundRow"));
        Assert.False(Player.enableSound);
        // Read from the stored text and not from the live profile, so this fails if the switch
        // forgets to save.
        Assert.Contains("\"enableSound\":false", PlayerPrefs.GetString(PlayerDataService.KEY));
        Assert.True(audio.bgM.isPaused, "the music pauses in the same frame");
        // Taken after the press, so a sound the press itself may start is outside the count. The
        // two effects requested next must leave the number as it is.
        int mark = Started();
        AudioManager.PlaySFX(SoundFx.cubeclick);
        AudioManager.PlaySFX(SoundFx.button_click);
        _rig.StepSeconds(0.2f);
        Assert.Equal(mark, Started());
        Assert.Equal(0, Settings.soundState.state);
        Assert.Equal(Palette(0), Switch(Settings.soundState).color);

        _rig.Click(Row("SoundRow"));
        Assert.True(Player.enableSound);
        Assert.True(audio.bgM.isPlaying, "the music goes on where it stopped");
        Assert.False(audio.bgM.isPaused);
        AudioManager.PlaySFX(SoundFx.cubeclick);
        // Exactly one more than the mark taken while sound was off: the new effect counts, and
        // neither the press that switched sound on nor the resumed music may add a start.
        Assert.Equal(mark + 1, Started());
        _rig.StepSeconds(0.2f);
        Assert.Equal(1, Settings.soundState.state);
        Assert.Equal(Palette(1), Switch(Settings.soundState).color);
    }

    /// <summary>
    /// Counts the sounds started since the history began, so a test compares two readings and does
    /// not expect a fixed number. The lock keeps the list from changing while it is read.
    /// </summary>
    private static int Started()
    {
        lock (AudioOutput.History) return AudioOutput.History.Count;
    }

    /// <summary>
    /// Checks the switch in two steps: off must silence a pulse, and a change made behind the
    /// pop-up's back must show when it opens again.
    /// </summary>
    [Fact]
    public void Vibration_switched_off_stops_the_pulse_of_a_counted_tap_and_the_switch_shows_it_at_the_next_opening()
    {
        Open();
        _rig.Click(Row("VibrateRow"));
        _rig.StepSeconds(0.2f);
        Assert.False(Player.enableVibrate);
        Assert.Contains("\"enableVibrate\":false", PlayerPrefs.GetString(PlayerDataService.KEY));
        // Drops pulses left by earlier presses, so the list afterwards holds only what follows
        // this point.
        Haptics.Clear();
        VibrateManager.Medium();
        Assert.Empty(Haptics.Pulses);

        _rig.Click(ScreensRig.ButtonOf(Settings, "CloseButton"));
        _rig.StepSeconds(0.4f);
        // Set on the profile directly and not through the switch, so the state of 1 below can only
        // come from the pop-up reading the profile again as it opens.
        Player.enableVibrate = true;
        Open();
        Assert.Equal(1, Settings.vibrateState!.state);
        VibrateManager.Medium();
        // The whole list is compared: the request made while vibration was off left nothing, and
        // the press that reopened the settings added no pulse of its own.
        Assert.Equal([HapticPulse.Medium], Haptics.Pulses);
    }

    /// <summary>
    /// The path is made absolute first because a file address needs a full path. Uri then turns it
    /// into the escaped form a browser is given.
    /// </summary>
    private static string ShippedPrivacyLink => new Uri(Path.Combine(Path.GetFullPath(Resources.AssetsDirectory), "privacy.html")).AbsoluteUri;

    private UIPrivacyScreen Privacy => _rig.Ui.privacyScreen!;

    /// <summary>
    /// Covers the default setting: a bare page name is resolved to the shipped file, and the
    /// browser gets its full file address.
    /// </summary>
    [Fact]
    public void The_privacy_link_opens_the_policy_shipped_with_the_game_in_the_browser()
    {
        Assert.Equal("privacy.html", Settings.privacyAddress);
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        _rig.Step();
        Assert.Equal([ShippedPrivacyLink], _opened);
        // Turns the address back into a path, which proves that it points at a real file and is
        // not merely well formed.
        Assert.True(File.Exists(new Uri(_opened[0]).LocalPath));
        Assert.False(ScreensRig.Shown(Privacy), "the browser has the page; the game shows nothing more");
        Assert.False(_rig.Ui.noVideoNoti!.gameObject.activeSelf);
    }

    /// <summary>
    /// A web address must reach the browser unchanged, without being mapped to the shipped page.
    /// </summary>
    [Fact]
    public void A_hosted_privacy_page_of_a_deployed_build_opens_in_the_browser()
    {
        Settings.privacyAddress = "https://example.com/kubrino/privacy";
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        Assert.Equal(["https://example.com/kubrino/privacy"], _opened);
    }

    /// <summary>
    /// Whether the setting names the shipped page or a hosted one, the text shown in the game is
    /// the shipped policy, because the same phrases are expected in both cases.
    /// </summary>
    [Theory]
    [InlineData("privacy.html")]
    [InlineData("https://example.com/kubrino/privacy")]
    public void With_no_browser_to_open_it_the_policy_shows_in_the_game_and_closes_back_to_the_settings(string address)
    {
        // Still records the address but reports failure. The list therefore shows that the browser
        // was tried once before the game fell back to its own card.
        UrlOpener.Handler = url =>
        {
            _opened.Add(url);
            return false;
        };
        Settings.privacyAddress = address;
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        _rig.StepSeconds(0.6f);

        Assert.Single(_opened);
        Assert.True(ScreensRig.Shown(Privacy));
        Assert.Equal(GameTexts.PrivacyShownHere, Privacy.note!.text);
        foreach (var part in new[] { "prefs.json", "kubrino.log", "analytics/", "crash.log", "AppsFlyer", "AdMob", "Firebase", "How to turn them off" })
            Assert.Contains(part, Privacy.body!.text);
        // Content taller than the viewport shows that the text was given its full height and can
        // be scrolled, and was not cut to the size of the card.
        Assert.True(Privacy.content!.rect.height > Privacy.scroll!.viewport!.rect.height, "the whole policy is laid out, taller than its card");

        _rig.Click(ScreensRig.ButtonOf(Privacy, "CloseButton"));
        // It closes as every card closes: shrinking away, then gone.
        _rig.Step();
        Assert.True(ScreensRig.Shown(Privacy));
        // The closing time plus 0.05 seconds, three frames of slack, so the check does not hang on
        // the exact last frame.
        _rig.StepSeconds(PopupAnim.CloseSeconds + 0.05f);
        Assert.False(ScreensRig.Shown(Privacy));
        Assert.True(ScreensRig.Shown(Settings));
    }

    /// <summary>
    /// Tries a script address, a file address, a path that climbs out of its directory and plain
    /// words. The recording handler from the constructor stays in place, so an empty list means the
    /// opener was not called.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("../privacy.html")]
    [InlineData("not a link")]
    public void A_link_setting_that_is_neither_a_web_address_nor_a_shipped_page_goes_to_no_browser_and_the_shipped_policy_shows(string address)
    {
        // With two dollar signs the single braces are JSON text and only the doubled ones insert
        // the address. Both links get the same bad value, so each must be refused by itself.
        var links = BuildLinks.FromJson($$"""{ "privacyAddress": "{{address}}", "storeAddress": "{{address}}" }""");
        Assert.Equal("", links.privacyAddress);
        Assert.Equal("", links.storeAddress);
        // Set on the screen directly, past the parser that has just refused it, so the screen has
        // to make its own check before opening anything.
        Settings.privacyAddress = address;
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        Assert.Empty(_opened);
        Assert.True(ScreensRig.Shown(Privacy), "the press did nothing a player can see");
    }

    /// <summary>
    /// The name has the form of a shipped page, but there is no such file. Neither the browser nor
    /// the in-game card has anything to show, so the player must get the notice.
    /// </summary>
    [Fact]
    public void A_privacy_page_that_is_missing_tells_the_player_it_cannot_be_opened()
    {
        Settings.privacyAddress = "missing.html";
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        Assert.Empty(_opened);
        Assert.False(ScreensRig.Shown(Privacy));
        Assert.True(_rig.Ui.noVideoNoti!.gameObject.activeSelf);
        Assert.Equal(GameTexts.PrivacyCannotOpen, _rig.Ui.notiText!.text);
    }

    /// <summary>
    /// Two cards are open, one over the other, and one press of the back key may close only the
    /// upper one.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_policy_shown_in_the_game_before_the_settings()
    {
        UrlOpener.Handler = _ => false;
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "PrivacyButton"));
        Assert.True(ScreensRig.Shown(Privacy));
        // Back reports whether it found something to close. It is called directly here, without
        // sending a key through the host.
        Assert.True(_rig.Ui.GetComponent<BackKey>()!.Back());
        _rig.StepSeconds(PopupAnim.CloseSeconds + 0.05f);
        Assert.False(ScreensRig.Shown(Privacy));
        Assert.True(ScreensRig.Shown(Settings));
    }

    /// <summary>
    /// Runs in both languages because the rows hold the Chinese text and English comes from the
    /// translation table. The language is set before the settings open.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void The_controls_link_opens_a_card_of_every_mouse_action_and_key_and_the_back_key_closes_it_before_the_settings(Language language)
    {
        GameLanguage.Set(language);
        Open();
        _rig.Click(ScreensRig.ButtonOf(Settings, "ControlsButton"));
        _rig.Step(2);
        var card = _rig.Ui.controlsScreen!;
        Assert.True(ScreensRig.Shown(card));

        // Only texts on active objects count, so a row that exists but is hidden fails the check.
        var shown = card.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();
        var table = GameLanguage.Table;
        foreach (var (key, action) in UIControlsScreen.MouseRows.Concat(UIControlsScreen.KeyRows))
        {
            Assert.Contains(language == Language.English ? table.Translate(key) : key, shown);
            Assert.Contains(language == Language.English ? table.Translate(action) : action, shown);
        }
        // Pins the total, because the loop above passes for however many rows the tables hold.
        // Adding or removing a control means changing this number too.
        Assert.Equal(12, UIControlsScreen.MouseRows.Length + UIControlsScreen.KeyRows.Length);
        // Written out by hand: the loop compares the card with the same table it was filled from,
        // so a wrong or missing translation could pass there.
        if (language == Language.English)
            Assert.Contains("Enter / Space", shown);
        else
            Assert.Contains("Enter / 空格", shown);

        // No frame is stepped between the key and the check, so the card has to be gone at once.
        Assert.True(_rig.Ui.GetComponent<BackKey>()!.Back());
        Assert.False(ScreensRig.Shown(card));
        Assert.True(ScreensRig.Shown(Settings));
    }

    /// <summary>
    /// Feeds the shipped page through the same conversion the in-game card uses. Paragraph and
    /// style tags must be gone, while the bold tag of the title has to survive.
    /// </summary>
    [Fact]
    public void The_shipped_policy_says_what_is_kept_where_what_a_deployed_build_sends_to_whom_and_how_to_turn_it_off()
    {
        var text = UIPrivacyScreen.PolicyText(File.ReadAllText(Path.Combine(Resources.AssetsDirectory, "privacy.html")));
        foreach (var part in new[]
        {
            "data directory", "prefs.json", "kubrino.log", "analytics/", "crash.log", "--data-dir", "KUBRINO_DATA_DIR",
            "Firebase Analytics", "Facebook", "AppsFlyer", "AdMob", "advertising id", "How to turn them off", "Delete the data directory",
        })
            Assert.Contains(part, text);
        Assert.DoesNotContain("<p>", text);
        Assert.DoesNotContain("<style", text);
        Assert.StartsWith("<b>Kubrino privacy policy</b>", text);
    }

    /// <summary>
    /// Walks the whole entry: too few taps, a wrong code, an empty one, one with a digit too many,
    /// and a fresh start after closing.
    /// </summary>
    [Fact]
    public void Five_taps_on_the_hidden_button_open_the_code_entry_and_only_the_right_code_opens_the_panel()
    {
        Settings.developerCode = DeveloperCode.FromText(Code, "test");
        Open();
        Tap("HiddenButton", 4);
        Assert.False(Settings.cheatPass!.activeSelf);
        Tap("HiddenButton");
        Assert.True(Settings.cheatPass.activeSelf);

        TypeCode("482914");
        // The field shows one dot per digit and not the digits themselves.
        Assert.Equal("••••••", Settings.password!.display!.text);
        Tap("Confirm");
        Assert.True(Settings.cheatPass.activeSelf, "a wrong code leaves the entry open");
        Assert.False(Settings.cheatPannel!.activeSelf);
        // Nothing is typed before this second press, so the rejected code must have been cleared
        // from the field by the first.
        Tap("Confirm");
        Assert.False(Settings.cheatPannel.activeSelf, "an empty code is wrong too");

        // Seven digits for a field of six: the last 0 is dropped and "482913" remains. A leftover
        // from the rejected attempt would show here as well.
        TypeCode("4829130");
        Assert.Equal(Code, Settings.password.text);
        Tap("Confirm");
        Assert.False(Settings.cheatPass.activeSelf);
        Assert.True(Settings.cheatPannel.activeSelf);

        // The count starts again at every opening.
        _rig.Click(ScreensRig.ButtonOf(Settings.cheatPannel.GetComponent<UIDeveloperPanel>()!, "CloseButton"));
        Assert.False(Settings.cheatPannel.activeSelf);
        _rig.Click(ScreensRig.ButtonOf(Settings, "CloseButton"));
        _rig.StepSeconds(0.4f);
        Open();
        Tap("HiddenButton", 4);
        Assert.False(Settings.cheatPass.activeSelf);
    }

    /// <summary>
    /// Null stands for no setting at all and must be silent. A setting that is present but wrong is
    /// reported once, be it empty, too short, too long, with a letter, or in digits outside 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("12345", true)]
    [InlineData("1234567", true)]
    [InlineData("12a456", true)]
    [InlineData("١٢٣٤٥٦", true)]
    public void Without_a_six_digit_code_setting_the_entry_never_opens(string? setting, bool saysWhy)
    {
        var code = setting is null ? DeveloperCode.None : DeveloperCode.FromText(setting, "the test setting");
        Assert.Equal(saysWhy ? 1 : 0, _rig.Log.Count(l => l.StartsWith("DeveloperCode: the test setting is not six digits", StringComparison.Ordinal)));
        Settings.developerCode = code;
        Open();
        // Two taps more than the five that open the entry when a code is set, so a miscount by one
        // cannot hide an opening.
        Tap("HiddenButton", 7);
        Assert.False(Settings.cheatPass!.activeSelf);
        // Without a usable code nothing matches, not even the rejected setting itself, so an unset
        // code cannot be met by confirming an empty field.
        Assert.False(code.Matches(""));
        Assert.False(code.Matches(setting));
    }

    /// <summary>
    /// Goes through the sources in turn: neither is set, then the file in the data directory alone,
    /// then the environment variable, which wins over the file.
    /// </summary>
    [Fact]
    public void The_code_comes_from_the_machine_settings_never_from_the_build()
    {
        // Environment variables belong to the whole process, so the earlier value is kept and put
        // back even when a check fails.
        var saved = Environment.GetEnvironmentVariable(DeveloperCode.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DeveloperCode.EnvironmentVariable, null);
            Assert.False(DeveloperCode.FromSettings().IsSet);

            // The spaces around the digits and the second line must not matter.
            File.WriteAllText(Path.Combine(DataPaths.DataDirectory, DeveloperCode.FileName), " 735102 \nignored");
            Assert.True(DeveloperCode.FromSettings().Matches("735102"));

            Environment.SetEnvironmentVariable(DeveloperCode.EnvironmentVariable, "271828");
            var code = DeveloperCode.FromSettings();
            Assert.True(code.Matches("271828"));
            Assert.False(code.Matches("735102"));
            // A setting read from the file is trimmed, but what is typed is compared as it stands.
            Assert.False(code.Matches(" 271828"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DeveloperCode.EnvironmentVariable, saved);
        }
    }

    /// <summary>
    /// One pass through the panel's buttons in an order that matters: deleting the data comes after
    /// the checks on coins, levels and ads, because it removes what they changed.
    /// </summary>
    [Fact]
    public void The_developer_panel_pays_coins_unlocks_levels_switches_ads_deletes_data_and_jumps_to_a_level()
    {
        Settings.developerCode = DeveloperCode.FromText(Code, "test");
        Open();
        Tap("HiddenButton", 5);
        TypeCode(Code);
        Tap("Confirm");
        var panel = Settings.cheatPannel!.GetComponent<UIDeveloperPanel>()!;
        Button Panel(string name) => ScreensRig.ButtonOf(panel, name);
        // Searches start at the panel and not at the settings, because the code entry has digit
        // keys and a Confirm of the same names.
        void Press(Button b)
        {
            _rig.Click(b);
            _rig.Step(2);
        }

        int coins = Player.currentCoin;
        Press(Panel("AddCoinsButton"));
        Assert.Equal(coins + UIDeveloperPanel.CoinGift, Player.currentCoin);
        Press(Panel("UnlockLevelsButton"));
        // Sixty is the highest level of the rig's fixture configuration.
        Assert.All(Enumerable.Range(1, 60), l => Assert.True(Player.UnlockedLevel(l), $"level {l}"));

        Press(panel.GetComponentsInChildren<Button>().First(b => b.name == "Switch" && b.transform.parent!.name == "InterAdsRow"));
        Assert.False(Player.enableInterAds);
        Assert.Equal(0, panel.interAdsState!.state);

        Press(Panel("RemoteValuesButton"));
        Assert.Contains(_rig.Log, l => l.StartsWith("UIDeveloperPanel: no remote configuration", StringComparison.Ordinal));

        Press(Panel("DeleteDataButton"));
        Assert.False(PlayerPrefs.HasKey(PlayerDataService.KEY), "every stored value is gone");
        Assert.False(PlayerPrefs.HasKey("tut_LimitMove"));

        // Takes the panel's active keys, one for 1 and one for 7. The panel's own Confirm then has
        // to close the settings, make 17 the current level and start it.
        foreach (char c in "17") Press(panel.GetComponentsInChildren<Button>().First(b => b.name == "Key" + c));
        Press(panel.GetComponentsInChildren<Button>().First(b => b.name == "Confirm"));
        Assert.False(ScreensRig.Shown(Settings));
        Assert.Equal(17, Player.currentLevel);
        _rig.WaitReady();
        Assert.True(_rig.Session.IsPlaying);
        Assert.True(ScreensRig.Shown(_rig.Hud));
    }

    /// <summary>
    /// Needs remote configuration, which the class's own rig lacks, so it runs a second scene with
    /// services and disposes of it at the end.
    /// </summary>
    [Fact]
    public void The_developer_panel_shows_the_interstitial_gap_in_force()
    {
        // The shipped game with its services; the panel's line shows the gap the interstitials
        // use, from three seconds after the panel first opens.
        using var rig = Kubrino.Tests.Session.SessionRig.Shipped(services: true);
        rig.StartUp();
        rig.Start(2);
        rig.Scene.Ui.manager.PauseClick();
        var panel = rig.Scene.Ui.manager.settingScreen!.cheatPannel!;
        var gap = panel.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.name == "InterstitialGap");
        // Switched on directly, without the tap and code entry, because only the line's timing
        // matters here.
        panel.SetActive(true);
        // Stops 0.2 seconds before the line is due, and the next step ends 0.2 seconds after it,
        // so both an early and a late text fail.
        rig.StepSeconds(TextRemoteConfig.StartDelaySeconds - 0.2f);
        Assert.Equal("", gap.text);
        rig.StepSeconds(0.4f);
        Assert.Equal($"interstitial_time_gap= {RemoteConfigHelper.GetValueInt(RemoteConfigKey.interstitial_time_gap)}", gap.text);
        // The comparison above would also pass if the value were missing and both sides read 0, so
        // a zero is ruled out separately.
        Assert.DoesNotContain("= 0", gap.text);
    }

    /// <summary>
    /// The win raises the current level, so the level being played is noted before anything is
    /// pressed. The settings must be gone at once, while the win screen has up to 240 frames, four
    /// seconds, to appear.
    /// </summary>
    [Fact]
    public void Win_this_level_from_the_panel_closes_the_settings_and_wins_the_level_in_play()
    {
        Settings.developerCode = DeveloperCode.FromText(Code, "test");
        int level = Player.currentLevel;
        Open();
        Tap("HiddenButton", 5);
        TypeCode(Code);
        Tap("Confirm");
        _rig.Click(ScreensRig.ButtonOf(Settings.cheatPannel!.GetComponent<UIDeveloperPanel>()!, "WinLevelButton"));

        Assert.False(ScreensRig.Shown(Settings));
        Assert.True(Player.UnlockedLevel(level));
        Assert.Equal(level + 1, Player.currentLevel);
        Assert.True(_rig.Host.StepUntil(() => ScreensRig.Shown(_rig.Ui.winPopup!), 240));
    }

    /// <summary>
    /// The switch colours written out as the test expects them: green for state 1 and pale grey for
    /// any other. Colour channels run from 0 to 1, hence the division by 255.
    /// </summary>
    private static Color Palette(int state) => state == 1 ? new Color(0x3D / 255f, 0xBE / 255f, 0x6B / 255f) : new Color(0xCC / 255f, 0xD1 / 255f, 0xDE / 255f);

    /// <summary>
    /// A switch may hold several images; the one called Track carries the state's colour.
    /// </summary>
    private static Image Switch(VisualState state) => state.GetComponentsInChildren<Image>().First(i => i.name == "Track");
}
