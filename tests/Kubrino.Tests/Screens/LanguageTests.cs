/*
 * Checks the translation from the text table up to the labels of the running scene. The first
 * tests compare the GameTexts constants with their rows and feed the table formatted or faulty
 * input. The later ones start a rig, switch the language through the settings or the stored
 * preference, and read the labels that are visible. A label keeps the text it was given in
 * sourceText and shows its translation in text, and the checks compare the two. The log event and
 * the text measurer are static, so the tests that change them put them back in a finally block.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using games.core;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;
using Kubrino.Platform.UI;
using Kubrino.Tests.TestSupport;

namespace Kubrino.Tests.Screens;

/// <summary>
/// The interface's two languages: the text table holds every text, a label shows each through it,
/// the settings switch every visible label at once and keep the choice, and every label fits its
/// place in both languages.
/// </summary>
public sealed class LanguageTests
{
    /// <summary>
    /// Loaded once and shared: it is the yardstick that labels are compared with, so the tests only
    /// read it.
    /// </summary>
    private static readonly TextTable Shipped = TextTableAsset.Load();

    /// <summary>
    /// Collects the public string constants of GameTexts by reflection, so a constant added there
    /// is tested without a change here. IsLiteral keeps static readonly fields out, since they have
    /// no raw constant value.
    /// </summary>
    private static IEnumerable<(string name, string text)> Texts() =>
        typeof(GameTexts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

    /// <summary>
    /// Hands over the constant's name and not its text, because the name is also the key of the
    /// row; the test looks the text up again. A text yields two cases, one for each language.
    /// </summary>
    public static TheoryData<string, Language> EveryTextInBothLanguages
    {
        get
        {
            var data = new TheoryData<string, Language>();
            foreach (var (name, _) in Texts())
            {
                data.Add(name, Language.Chinese);
                data.Add(name, Language.English);
            }
            return data;
        }
    }

    /// <summary>
    /// Tests for the main block of Chinese characters only. Full-width punctuation such as U+FF0C
    /// lies outside it, so a text made of nothing else does not count as Chinese.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c >= '\u4E00' && c <= '\u9FFF');

    // Values as a screen formats them: whole numbers, as the texts' users pass them.
    private static readonly object[] Values = [12, 345];

    [Theory]
    [MemberData(nameof(EveryTextInBothLanguages))]
    public void Every_text_has_a_row_and_a_label_shows_it_shipped_or_in_English(string name, Language language)
    {
        var shipped = Texts().Single(t => t.name == name).text;
        var row = Shipped.Find(name);
        Assert.True(row is not null, $"assets/texts.tsv has no row for GameTexts.{name} (\"{shipped}\"): add \"{name}<tab>{shipped}<tab>its English\"");
        // The zh column must equal the constant exactly: screens assign the constant's text, and
        // the table has to recognise it from there. A changed constant therefore needs its row
        // changed as well.
        Assert.Equal(shipped, row!.zh);
        // Both lists are sorted, so the English may put its placeholders in another order:
        // "{0}/{1}" and "{1} of {0}" agree. Dropping one or adding a new one fails.
        Assert.Equal(TextTable.Placeholders(row.zh).Order(), TextTable.Placeholders(row.en).Order());
        // The Chinese language's own name is exempt, as its button may stay in Chinese while the
        // interface is in English.
        if (name != nameof(GameTexts.LanguageChinese)) Assert.False(HasChinese(row.en), $"the English of {name} is \"{row.en}\"");

        using var host = new GameHost(Path.Combine(Path.GetTempPath(), "kubrino-lang-" + Guid.NewGuid().ToString("N")));
        // The table and the language are in place before the label gets its text, so this covers
        // translation at assignment; relabelling what is already shown is tested further down.
        GameLanguage.Load(Shipped);
        GameLanguage.Set(language);
        var label = new GameObject("Label").AddComponent<Text>();
        // string.Format ignores surplus values, so the same two serve texts with no, one or two
        // placeholders. A text that used {2} would throw here until Values gets a third entry.
        label.text = string.Format(CultureInfo.InvariantCulture, shipped, Values);
        var expected = language == Language.English ? row.en : row.zh;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, expected, Values), label.text);
        TestSupport.ScratchDirectory.Delete(host.DataDirectory);
    }

    /// <summary>
    /// "等级 1-20" fits both the single level format and the range format, and must come out as
    /// "Levels 1-20", not "Level 1-20". "等级 " has no value after its fixed part, so it matches no
    /// format and comes back unchanged, like the texts that have no row.
    /// </summary>
    [Theory]
    // what a screen shows -> what the English shows: values stay as given, the most specific format wins
    [InlineData("等级 12", "Level 12")]
    [InlineData("等级 1-20", "Levels 1-20")]
    [InlineData("36 步数", "36 moves")]
    [InlineData("0 步数", "0 moves")]
    [InlineData("领 x5", "Claim x5")]
    [InlineData("+10 秒", "+10 seconds")]
    [InlineData("12.34", "12.34")]
    [InlineData("+5s", "+5s")]
    [InlineData("等级 ", "等级 ")]
    [InlineData("A skin name", "A skin name")]
    public void A_formatted_text_is_recognised_by_its_fixed_parts_and_keeps_its_values(string shown, string english)
    {
        Assert.Equal(english, Shipped.Translate(shown));
    }

    [Fact]
    public void A_faulty_row_is_left_out_and_named_in_the_log_and_escapes_read_as_line_breaks()
    {
        var logged = new List<string>();
        void OnLog(string text, LogLevel level) => logged.Add(text);
        Debug.messageLogged += OnLog;
        try
        {
            var table = TextTable.Parse(string.Join("\n",
                "# a comment",
                "key\tzh\ten",
                "Two\t两行\\n文字\tTwo\\nlines",
                "Short\t只有两格",
                "NoEnglish\t没有英文\t",
                "Two\t重复\tAgain",
                ""), "probe.tsv");
            Assert.Equal(["Two"], table.Rows.Select(r => r.key));
            // Also shows that the first row of a repeated key is the one kept, since its English
            // is "Two\nlines" and not "Again".
            Assert.Equal("Two\nlines", table.Translate("两行\n文字"));
            Assert.Contains(logged, l => l.Contains("probe.tsv line 4", StringComparison.Ordinal));
            Assert.Contains(logged, l => l.Contains("probe.tsv line 5", StringComparison.Ordinal));
            Assert.Contains(logged, l => l.Contains("probe.tsv line 6", StringComparison.Ordinal) && l.Contains("\"Two\"", StringComparison.Ordinal));
        }
        finally
        {
            Debug.messageLogged -= OnLog;
        }
    }

    // ---- through the real scene -------------------------------------------------------------------

    private static readonly LevelConfigSO Limited = ScreensRig.Config([ScreensRig.Row(12, GameMode.LimitMove, 36), ScreensRig.Row(13, GameMode.LimitTime, 40)]);

    /// <summary>
    /// Visible means active in the hierarchy and not empty. Transparency is not looked at, so a
    /// label on an active but faded-out object is included.
    /// </summary>
    private static List<Text> VisibleLabels(ScreensRig rig) =>
        rig.Scene.Ui.canvas!.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0).ToList();

    private static void OpenSettings(ScreensRig rig)
    {
        rig.Click(ScreensRig.ButtonOf(rig.Hud, "PauseButton"));
        rig.StepSeconds(0.5f);
        Assert.True(ScreensRig.Shown(rig.Ui.settingScreen!));
    }

    [Fact]
    public void Switching_language_in_the_settings_relabels_every_visible_label_at_once_keeps_it_and_switches_back()
    {
        using var rig = new ScreensRig(Limited, player: p => p.currentLevel = 12);
        OpenSettings(rig);
        var before = VisibleLabels(rig);
        // Guards the test itself: without a Chinese label on show besides the language button, the
        // switch would have nothing to prove.
        Assert.Contains(before, t => HasChinese(t.text) && t.text != GameTexts.LanguageChinese);
        Assert.Equal("等级 12", rig.Ui.txtLevel!.text);

        rig.Click(ScreensRig.ButtonOf(rig.Ui.settingScreen!, "EnglishButton"));
        Assert.Equal(Language.English, GameLanguage.Current);
        // The frame of the tap shows English on every label: none waits for a screen to open again.
        var after = VisibleLabels(rig);
        // The switch may change what labels say, but not hide, empty or add one.
        Assert.Equal(before.Count, after.Count);
        foreach (var label in after)
        {
            // Compares with the table's answer for the assigned text, so labels without a row,
            // such as plain numbers, are expected to stay as they are.
            Assert.Equal(Shipped.Translate(label.sourceText), label.text);
            Assert.False(HasChinese(label.text) && label.text != GameTexts.LanguageChinese, $"{label.transform.parent?.name}/{label.name} still shows \"{label.text}\"");
        }
        Assert.Equal("Level 12", rig.Ui.txtLevel.text);
        Assert.Equal("36 moves", rig.Ui.txtMoveCount!.text);
        // A counter that changes later is shown in English too.
        rig.Ui.txtMoveCount.text = string.Format(CultureInfo.InvariantCulture, GameTexts.MovesLabel, 35);
        Assert.Equal("35 moves", rig.Ui.txtMoveCount.text);

        // A preference of its own, not a field of the profile.
        Assert.Equal("en", PlayerPrefs.GetString(GameLanguage.PrefKey));
        rig.Ui.settingScreen!.BackClick();
        rig.StepSeconds(0.5f);
        ScreensRig.Player.Save();
        // Reads the top-level string values of the saved profile and expects no "en" among them.
        // The profile is saved just before, so this sees its state after the switch.
        Assert.DoesNotContain("en", JsonDocument.Parse(PlayerPrefs.GetString(PlayerDataService.KEY)).RootElement.EnumerateObject()
            .Where(p => p.Value.ValueKind == JsonValueKind.String).Select(p => p.Value.GetString()));
        // Writes the preferences out before the restart, which has to find the language there.
        PlayerPrefs.Save();

        // The next start shows English from its first frame.
        rig.Restart(new DateTime(2026, 5, 1, 12, 0, 0));
        Assert.Equal(Language.English, GameLanguage.Current);
        Assert.Equal("Level 12", rig.Ui.txtLevel!.text);

        OpenSettings(rig);
        rig.Click(ScreensRig.ButtonOf(rig.Ui.settingScreen!, "ChineseButton"));
        // Chinese is the shipped language, so a label shows its source text untouched.
        foreach (var label in VisibleLabels(rig)) Assert.Equal(label.sourceText, label.text);
        Assert.Equal("等级 12", rig.Ui.txtLevel.text);
        Assert.Equal("zh", PlayerPrefs.GetString(GameLanguage.PrefKey));
    }

    [Fact]
    public void An_unknown_language_in_the_preferences_shows_the_shipped_texts()
    {
        using var rig = new ScreensRig(Limited, player: p =>
        {
            p.currentLevel = 12;
            // Set while the player is being prepared, so the launch meets the unknown code when it
            // reads the language.
            PlayerPrefs.SetString(GameLanguage.PrefKey, "fr");
        });
        Assert.Equal(Language.Chinese, GameLanguage.Current);
        Assert.Equal("等级 12", rig.Ui.txtLevel!.text);
        Assert.True(rig.Logged("unknown language \"fr\""));
    }

    /// <summary>Every visible label whose text does not fit its box, as "path: text".</summary>
    private static IEnumerable<string> Overflowing(ScreensRig rig) =>
        VisibleLabels(rig)
            .Where(t => t.GetComponentInParent<ScrollRect>() == null) // a scrolling text is as long as its page
            .Where(t =>
            {
                // The box is measured as it lies on the canvas, with its final width and height,
                // and the text is laid out against that.
                var r = t.GetComponent<RectTransform>()!.GetCanvasRect();
                return !TextLayout.Fits(t, r.width, r.height);
            })
            .Select(t => $"{t.transform.parent?.parent?.name}/{t.transform.parent?.name}/{t.name}: \"{t.text}\" in {t.GetComponent<RectTransform>()!.GetCanvasRect()}");

    /// <summary>
    /// Gathers the misfits first and fails with the whole list, so one run names them together. In
    /// English it also catches a label that fits but was left untranslated.
    /// </summary>
    private static void AssertAllFit(ScreensRig rig, Language language, string where)
    {
        var bad = Overflowing(rig).ToList();
        Assert.True(bad.Count == 0, $"{where} ({language}): " + string.Join("; ", bad));
        if (language == Language.English)
        {
            var chinese = VisibleLabels(rig).Where(t => HasChinese(t.text) && t.text != GameTexts.LanguageChinese).Select(t => $"{t.name}: {t.text}").ToList();
            Assert.True(chinese.Count == 0, $"{where} shows Chinese in English: " + string.Join("; ", chinese));
        }
    }

    [Theory]
    [InlineData(540, 960, Language.Chinese)]
    [InlineData(540, 960, Language.English)]
    [InlineData(180, 320, Language.Chinese)]
    [InlineData(180, 320, Language.English)]
    public void Every_label_of_every_screen_fits_its_place(int width, int height, Language language)
    {
        // The measurer is static and shared with other tests, so the old one is kept for the
        // finally block. The shipped font's measurer takes its place before the scene is built, so
        // that fits are judged by the real glyph widths.
        var measurer = TextLayout.measurer;
        TextLayout.measurer = FontMeasurer.Shipped;
        try
        {
            using var rig = new ScreensRig(Limited, player: p =>
            {
                p.currentLevel = 12;
                p.currentCoin = 0;
                p.winGameProgress = new WinGameProgress { currentPart = 0, currentPartProgress = 50 };
                PlayerPrefs.SetString(GameLanguage.PrefKey, GameLanguage.Code(language));
            });
            // 180 x 320 is a third of 540 x 960 on each side, so the shape stays the same and only
            // the size changes. The two frames after it let the layout settle.
            rig.Host.SetScreenSize(width, height);
            rig.Step(2);
            AssertAllFit(rig, language, "play");

            OpenSettings(rig);
            AssertAllFit(rig, language, "settings");
            rig.Ui.settingScreen!.ControlsClick();
            rig.Step(2);
            AssertAllFit(rig, language, "controls");
            rig.Ui.controlsScreen!.CloseClick();
            rig.Ui.settingScreen.BackClick();
            rig.StepSeconds(0.5f);

            rig.Ui.Skin_Click(UIManager.LastScreen.GamePlay);
            rig.StepSeconds(0.6f);
            for (int tab = 0; tab < 3; tab++)
            {
                rig.Ui.skinningScreen!.TabClick(tab);
                rig.Step(2);
                AssertAllFit(rig, language, "shop tab " + tab);
            }
            rig.Ui.ShowNoVideoNoti(GameTexts.NeedMoreCoins);
            rig.Step(2);
            AssertAllFit(rig, language, "shop notice");
            // The shop is closed and given time to go before the level list opens; labels still
            // active from it would be counted with the next screen's.
            rig.Ui.skinningScreen!.BackClick();
            rig.StepSeconds(0.6f);

            rig.Ui.LevelSelect_Click(UIManager.LastScreen.GamePlay);
            rig.StepSeconds(0.6f);
            AssertAllFit(rig, language, "level list");
            rig.Ui.levelSelectionScreen!.BackClick();
            rig.StepSeconds(0.6f);

            // Level 12 limits moves and level 13 limits time, so the announcement and the lose
            // screen are checked with both kinds of text.
            foreach (var level in new[] { 12, 13 })
            {
                // Both marks are cleared on each pass, so the announcement appears again however
                // often the mode has been met.
                PlayerPrefs.DeleteKey("tut_LimitMove");
                PlayerPrefs.DeleteKey("tut_LimitTime");
                ScreensRig.Player.currentLevel = level;
                rig.Session.StartLevel(level, true);
                Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(rig.Ui.limitLevelScreen!), 300), "the limit announcement did not show");
                rig.StepSeconds(0.6f);
                AssertAllFit(rig, language, "limit announcement of level " + level);
                rig.Ui.limitLevelScreen!.OKClick();
                // The level has to be in play before Lose is called on it.
                rig.WaitReady();

                rig.Session.Lose();
                Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(rig.Ui.loseScreen!), 300), "the lose screen did not show");
                rig.StepSeconds(0.8f);
                AssertAllFit(rig, language, "lose screen of level " + level);
                // Hidden by hand, or its labels would still be visible in the next level's checks.
                rig.Ui.loseScreen!.Hide();
            }

            // Marks the move limit as announced, so level 12 now comes into play without a pop-up
            // that would need an OK.
            PlayerPrefs.SetInt("tut_LimitMove", 1);
            ScreensRig.Player.currentLevel = 12;
            rig.Session.StartLevel(12, true);
            rig.WaitReady();
            rig.Session.TestWin();
            var win = rig.Ui.winPopup!;
            // Waits for full opacity as well as for the draw to be shown, so the check runs on the
            // finished card.
            Assert.True(rig.Host.StepUntil(() => ScreensRig.Shown(win.rootLuckyDraw!) && win.rootLuckyDraw!.alpha >= 1f, 900), "the draw did not open");
            AssertAllFit(rig, language, "win card's draw");
        }
        finally
        {
            TextLayout.measurer = measurer;
        }
    }
}
