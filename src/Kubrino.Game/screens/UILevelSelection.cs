/*
 * Shows one tab of levels at a time on a set of reusable buttons. Show reopens the tab kept in the
 * static lastTabIndex, and TabClick does the rest: it takes the tab's level range from
 * levelConfig, sets each button's state from the player's unlocked levels, and updates the range
 * label and the fill. Buttons come from ItemAt, which clones the template when levels runs short.
 * A tapped button starts its level itself, through UILevelItem.PlayClick.
 */
using System.Globalization;
using games.core;

namespace Kubrino.Game;

/// <summary>The level list in three difficulty tabs; a won or next level can be played from it.</summary>
public class UILevelSelection : ScreenBase
{
    public enum Difficult { Easy = 0, Medium = 1, Hard = 2 }

    public static readonly Color TabOn = new(0.29f, 0.56f, 0.89f);
    public static readonly Color TabOff = new(0.90f, 0.91f, 0.95f);
    public static readonly Color TabTextOn = Color.white;
    public static readonly Color TabTextOff = new(0.35f, 0.38f, 0.47f);

    /// <summary>Each tab's look, easy to hard: state 1 selected, 0 not.</summary>
    public VisualState?[] tabState = new VisualState?[3];
    /// <summary>The range label.</summary>
    public Text? txtLevel;
    public Image? fillAmountLevel;
    public UILevelItem? levelItemTemplate;
    public RectTransform? levelRoot;
    public LevelConfigSO? levelConfig;

    public readonly List<UILevelItem> levels = new();
    /// <summary>The tab shown last; it lasts while the application runs.</summary>
    public static int lastTabIndex;

    static UILevelSelection() => Engine.resetting += () => lastTabIndex = 0;

    public override void Show()
    {
        base.Show();
        TabClick(lastTabIndex);
    }

    public void TabClick(int tabIndex)
    {
        lastTabIndex = tabIndex;
        for (int i = 0; i < tabState.Length; i++)
            if (tabState[i] is { } tab && tab != null) tab.SetState(i == tabIndex ? 1 : 0, true);

        var (first, last) = Range(tabIndex);
        // Both ends count, so 31 to 60 gives 30 levels. A missing config, an unknown tab or a
        // reversed range gives 0, which puts 0 and 0 in the label and hides the buttons.
        int count = first > 0 && last >= first ? last - first + 1 : 0;
        if (count == 0) first = last = 0;
        if (txtLevel != null) txtLevel.text = string.Format(CultureInfo.InvariantCulture, GameTexts.LevelRange, first, last);

        var player = PlayerDataService.Instance;
        int unlocked = 0;
        for (int k = 0; k < count; k++)
        {
            int level = first + k;
            var item = ItemAt(k);
            if (item == null) break;
            // A level not yet unlocked is next when the one before it is unlocked; a tab's first
            // level skips that check, so it is never locked.
            int state;
            if (player.UnlockedLevel(level))
            {
                state = UILevelItem.Unlocked;
                unlocked++;
            }
            else state = k == 0 || player.UnlockedLevel(level - 1) ? UILevelItem.Next : UILevelItem.Locked;
            item.gameObject.SetActive(true);
            item.Init(Difficult.Easy, level, state);
        }
        // Buttons left from a longer tab are hidden, not destroyed: after 30 levels, a tab of 20
        // hides indices 20 to 29.
        for (int k = count; k < levels.Count; k++) levels[k].gameObject.SetActive(false);
        if (fillAmountLevel != null) fillAmountLevel.fillAmount = count > 0 ? unlocked / (float)count : 0f;
    }

    private (int first, int last) Range(int tab)
    {
        if (levelConfig == null) return (0, 0);
        return tab switch
        {
            0 => (1, levelConfig.mediumLevel),
            1 => (levelConfig.mediumLevel + 1, levelConfig.hardLevel),
            2 => (levelConfig.hardLevel + 1, levelConfig.maxLevel),
            _ => (0, 0),
        };
    }

    private UILevelItem? ItemAt(int index)
    {
        // TabClick asks for indices rising from 0, so a new button lands at its own index, and its
        // click is hooked once however often it is reused.
        if (index < levels.Count) return levels[index];
        if (levelItemTemplate == null || levelRoot == null) return null;
        var item = Instantiate(levelItemTemplate, levelRoot.transform);
        item.name = "Level" + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (item.button != null) item.button.onClick += item.PlayClick;
        levels.Add(item);
        return item;
    }

    public override bool OnBack()
    {
        BackClick();
        return true;
    }

    public void BackClick() => UIManager.Instance?.ShowLastScreen();
}
