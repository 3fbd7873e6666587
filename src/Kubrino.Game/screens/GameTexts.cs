namespace Kubrino.Game;

/// <summary>
/// Every text the player reads, as shipped. Screens use these constants (with string.Format for the
/// "{0}" ones); a label shows each through the text table, assets/texts.tsv, which holds a row for
/// every constant here (its name, this text, its English): a new text needs its row there. The
/// shipped font is cut to these characters and the table's: after adding a text with new Chinese
/// characters, run tools/fonts/subset.sh.
/// </summary>
public static class GameTexts
{
    // ---- play view ---------------------------------------------------------------------------
    public const string LevelLabel = "等级 {0}";
    public const string MovesLabel = "{0} 步数";
    /// <summary>Format of the time left, seconds (at least two integer digits, two decimals).</summary>
    public const string TimeFormat = "00.00";
    /// <summary>Badge of a booster with no free uses.</summary>
    public const string BoosterBadge = "!";
    /// <summary>Booster notification: extra moves.</summary>
    public const string BoosterMovesNoti = "+{0}";
    /// <summary>Booster notification: extra seconds.</summary>
    public const string BoosterTimeNoti = "+{0}s";

    // ---- tutorial prompts ----------------------------------------------------------------------
    public const string TutorialTap = "Tap a cube: it flies the way its arrow points";
    public const string TutorialRotate = "Drag to turn the cubes";
    /// <summary>The desktop zooms with the mouse wheel as a phone does with a pinch.</summary>
    public const string TutorialZoom = "Pinch or roll the wheel to zoom";
    public const string TutorialBoomPress = "Tap the bomb";
    public const string TutorialBoomDrag = "Drag the bomb onto the cubes";
    public const string TutorialMoves = "Tap for extra moves";
    public const string TutorialTime = "Tap for extra time";

    // ---- notifications -----------------------------------------------------------------------
    public const string NoVideo = "No video at the moment!";
    public const string NeedMoreCoins = "你需要更多金币!";
    /// <summary>A tap on a locked level in the level list.</summary>
    public const string LevelLocked = "Level {0} is locked";

    // ---- win screen --------------------------------------------------------------------------
    public const string LevelComplete = "Level complete!";
    public const string ProgressPercent = "{0}%";
    public const string ProgressSkin = "SKIN";
    public const string ProgressCoins = "金币";
    public const string ClaimMultiplier = "领 x{0}";
    public const string CoinGain = "+{0}";
    /// <summary>A win that pays nothing tells what the next one brings.</summary>
    public const string NextWinCoins = "Next win: {0} coins";
    public const string NextWinBox = "Next win: the skin box";
    /// <summary>Under the progress bar's last node when it pays the skin box.</summary>
    public const string NodeBox = "Box";
    public const string Continue = "Continue";
    public const string NoThanks = "No, thanks";

    // ---- win screen: rewards, lucky draw and skin box ----------------------------------------
    public const string TapToContinue = "Tap to continue";
    public const string SkinBoxTitle = "Mystery skin";
    public const string OpenBox = "Open";
    /// <summary>Label over the base amount of the lucky draw, taken without a video.</summary>
    public const string TakeBase = "Claim";

    // ---- lose and limit screens --------------------------------------------------------------
    public const string OutOfMoves = "Out of moves";
    public const string OutOfTime = "Out of time";
    public const string TimesUp = "Time's up";
    public const string ReviveMoves = "+10 步数";
    public const string ReviveTime = "+10 秒";
    public const string LimitMoveTitle = "限定步数";
    public const string LimitTimeTitle = "限定时间";
    public const string LimitMoveDescription = "试着在你的步数用完之前完成关卡!";
    public const string LimitTimeDescription = "尝试在超时前完成该级别!";
    public const string Retry = "Retry";
    public const string Revive = "Revive";
    public const string GotIt = "Got it";

    // ---- skins -------------------------------------------------------------------------------
    public const string SkinTab = "皮肤";
    public const string TrailTab = "追踪";
    public const string WinEffectTab = "胜利特效";
    public const string Skins = "Skins";
    public const string Buy = "Buy";
    public const string Random = "Random";
    public const string Selected = "Selected";
    public const string Use = "Use";
    public const string Free = "Free";
    public const string NewSkin = "New skin!";
    public const string NewTrail = "New trail!";
    public const string NewWinEffect = "New win effect!";
    /// <summary>Names of the two starter entries, whose ids say nothing; other names come from their ids.</summary>
    public const string StarterSkinName = "Classic";
    public const string StarterWinName = "Confetti";

    // ---- level selection ---------------------------------------------------------------------
    public const string LevelRange = "等级 {0}-{1}";
    public const string Levels = "Levels";
    public const string Easy = "Easy";
    public const string Medium = "Medium";
    public const string Hard = "Hard";

    // ---- main, break, rating, settings --------------------------------------------------------
    public const string Play = "Play";
    public const string RankReached = "You reached rank {0}!";
    public const string RankLabel = "Rank {0}";
    public const string TakeABreak = "Take a break";
    public const string Claim = "Claim";
    public const string RateTitle = "Enjoying the game?";
    public const string RateQuestion = "Tap a star to rate it.";
    public const string Rate = "Rate";
    public const string Later = "Later";
    public const string Settings = "Settings";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibration = "Vibration";
    public const string RateUs = "Rate us";
    public const string PrivacyPolicy = "Privacy policy";
    public const string PrivacyShownHere = "No browser could be opened, so here is the policy shipped with the game.";
    public const string PrivacyCannotOpen = "The privacy policy cannot be opened";
    public const string LinkCannotOpen = "The link cannot be opened";
    public const string Close = "Close";
    public const string Back = "Back";
    public const string On = "On";
    public const string Off = "Off";
    public const string Paused = "Paused";
    public const string Resume = "Resume";

    // ---- settings' developer entry and the developer panel ----------------------------------
    public const string DeveloperCodeTitle = "Developer code";
    public const string DeveloperCodeHint = "••••••";
    public const string Developer = "Developer";
    public const string DevAddCoins = "+1000 coins";
    public const string DevUnlockLevels = "Unlock all levels";
    public const string DevWinLevel = "Win this level";
    public const string DevInterAds = "Interstitials";
    public const string DevRewardAds = "Rewarded videos";
    public const string DevDeleteData = "Delete saved data";
    public const string DevRemoteValues = "Remote values";
    public const string DevGoToLevel = "Go to level";

    // ---- connection and loading --------------------------------------------------------------
    public const string NoInternet = "No internet connection";
    public const string NoInternetHint = "Check your connection and try again.";
    public const string Loading = "Loading…";

    // ---- saving ------------------------------------------------------------------------------
    public const string SaveFailedTitle = "Progress can't be saved";
    public const string SaveFailedReadOnly = "The game's folder is read-only. It saves once it can.";
    public const string SaveFailedDiskFull = "The disk is full. It saves once there is space.";
    public const string SaveFailedOther = "The game's folder cannot be written. It saves once it can.";

    // ---- play help: the free-block hint and the symbol note ------------------------------------
    public const string HintsOn = "Hints: On";
    public const string HintsOff = "Hints: Off";
    public const string SymbolNote = "Ring: the block comes towards you · Cross: it goes away";

    // ---- settings: the language and the controls card --------------------------------------------
    public const string LanguageLabel = "Language";
    public const string LanguageChinese = "中文";
    public const string LanguageEnglish = "English";
    public const string Controls = "操作";
    public const string ControlsMouse = "鼠标";
    public const string ControlsKeyboard = "键盘";
    public const string ControlsClickKey = "点击";
    public const string ControlsClickAction = "轻触方块";
    public const string ControlsDragKey = "拖动";
    public const string ControlsTurnAction = "转动方块";
    public const string ControlsWheelKey = "滚轮";
    public const string ControlsZoomAction = "缩放";
    public const string ControlsArrowKeys = "方向键、A/D、W/S";
    public const string ControlsZoomKeys = "+ / −（含小键盘）";
    public const string ControlsFocusKeys = "Tab / Shift+Tab";
    public const string ControlsFocusAction = "在方块间移动焦点";
    public const string ControlsTapKeys = "Enter / 空格";
    public const string ControlsTapAction = "轻触焦点方块";
    public const string ControlsBombKeys = "B，再按 Enter";
    public const string ControlsBombAction = "把炸弹投到焦点方块";
    public const string ControlsBoosterKeys = "1–3";
    public const string ControlsBoosterAction = "三个道具";
    public const string ControlsBackKey = "Esc";
    public const string ControlsBackAction = "返回";
    public const string ControlsFullScreenKeys = "F11 / Alt+Enter";
    public const string ControlsFullScreenAction = "全屏";
    public const string ControlsScreenshotKey = "F12";
    public const string ControlsScreenshotAction = "截图";
}
