using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Screens;

/// <summary>
/// The level list through the real scene: opened from the HUD, its buttons and tabs take the looks
/// of their visual states, and a tapped tab or a reused button changes look at once.
/// </summary>
public sealed class LevelSelectionLookTests : IDisposable
{
    private readonly ScreensRig _rig = new(player: p => p.unlockedLevels.AddRange([1, 2, 3, 21]));

    public void Dispose() => _rig.Dispose();

    private UILevelSelection Screen => _rig.Ui.levelSelectionScreen!;

    private void Open()
    {
        _rig.Click(ScreensRig.ButtonOf(_rig.Hud, "LevelButton"));
        _rig.StepSeconds(0.6f);
        Assert.True(ScreensRig.Shown(Screen));
    }

    private static (Color background, bool number, bool locked, bool undimmed) Look(UILevelItem item) =>
        (item.transform.Find("Background")!.GetComponent<Image>()!.color,
         item.txtLevel!.gameObject.activeSelf,
         item.transform.Find("Lock")!.gameObject.activeSelf,
         item.GetComponent<CanvasGroup>()!.alpha == 1f);

    private static (Color, bool, bool, bool) Expected(int state) => state switch
    {
        UILevelItem.Locked => (UILevelItem.LockedColor, false, true, false),
        UILevelItem.Next => (UILevelItem.NextColor, true, false, true),
        _ => (UILevelItem.UnlockedColor, true, false, true),
    };

    [Fact]
    public void Each_button_shows_the_look_of_its_state_and_the_chosen_tab_is_highlighted()
    {
        Open();
        var items = Screen.levels;
        Assert.Equal(20, items.Count(i => i.gameObject.activeSelf));
        int[] expected = [2, 2, 2, 1, 0, 0];
        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Equal(expected[k], items[k].state);
            Assert.Equal(expected[k], items[k].levelState!.state);
            Assert.Equal(Expected(expected[k]), Look(items[k]));
            Assert.Equal((k + 1).ToString(), items[k].txtLevel!.text);
        }
        // Each copy of the template changes its own objects, not the template's.
        Assert.NotSame(Screen.levelItemTemplate!.levelState, items[0].levelState);
        Assert.All(items[0].levelState!.listValue, r => Assert.True(((Component)r.target!).transform.IsChildOf(items[0].transform)));
        AssertTabs(selected: 0);

        // The medium tab reuses the buttons: the first is the unlocked level 21, then next, then locked.
        _rig.Click(Screen.tabState[1]!.GetComponent<Button>()!);
        AssertTabs(selected: 1);
        Assert.Equal(Expected(UILevelItem.Unlocked), Look(items[0]));
        Assert.Equal(Expected(UILevelItem.Next), Look(items[1]));
        Assert.Equal(Expected(UILevelItem.Locked), Look(items[2]));
        Assert.Equal(UILevelItem.Locked, items[4].levelState!.state);
        Assert.False(items[0].levelState!.isTweening);
    }

    private void AssertTabs(int selected)
    {
        for (int i = 0; i < 3; i++)
        {
            var tab = Screen.tabState[i]!;
            Assert.Equal(i == selected ? 1 : 0, tab.state);
            Assert.Equal(i == selected ? UILevelSelection.TabOn : UILevelSelection.TabOff, tab.transform.Find("Background")!.GetComponent<Image>()!.color);
            Assert.Equal(i == selected ? UILevelSelection.TabTextOn : UILevelSelection.TabTextOff, tab.transform.Find("Label")!.GetComponent<Text>()!.color);
        }
    }
}
