/*
 * Builds the level selection screen in one pass and returns its UILevelSelection component. Build
 * makes each control with the UiKit helpers, stores the ones the screen needs afterwards in the
 * component's fields, and connects the back button and the tabs to its click methods. No level
 * button is placed in the grid here: the component receives the grid's content node and one
 * inactive template with its look for each state already set.
 */
using static Kubrino.Game.Content.UiKit;

namespace Kubrino.Game.Content;

/// <summary>
/// The level selection card: difficulty tabs, the range and its progress bar, the scrolling
/// grid of levels and the inactive level button template.
/// </summary>
internal static class LevelSelectionLayout
{
    internal static UILevelSelection Build(Transform root, LevelConfigSO config)
    {
        var go = ScreenNode("LevelSelection", root);
        var screen = go.AddComponent<UILevelSelection>();
        screen.canvasGroup = go.GetComponent<CanvasGroup>();
        screen.levelConfig = config;
        var card = Card(go.transform, new Vector2(980f, 1640f), new Vector2(0f, -20f));
        screen.card = Rt(card.gameObject);

        // KeyboardLayout looks this button up by the name BackButton to make it the screen's main
        // button; after a rename the lookup would find nothing and raise no error.
        var back = IconButton("BackButton", card, TopLeft, new Vector2(90f, -90f), 112f, Palette.CardShade, "back", Palette.Ink);
        back.onClick += screen.BackClick;
        var title = Label("Title", card, GameTexts.Levels, 64f, Palette.Ink, bold: true);
        Box(title.gameObject, Top, new Vector2(0f, -90f), new Vector2(560f, 100f));

        // Names and texts are paired by index, and the same index goes to TabClick and tabState,
        // so a change of order here must be matched in the screen.
        string[] names = { "Easy", "Medium", "Hard" };
        string[] texts = { GameTexts.Easy, GameTexts.Medium, GameTexts.Hard };
        for (int i = 0; i < 3; i++)
        {
            // The click handler captures the variable, not its value: with i itself, each tab
            // would pass 3, the value left when the loop ends.
            int tab = i;
            var tabButton = Node("Tab" + names[i], card);
            // The offsets come out as -300, 0 and 300, which leaves a gap of 20 between tabs 280
            // wide.
            Box(tabButton, Top, new Vector2((i - 1) * 300f, -230f), new Vector2(280f, 96f));
            var bg = Img("Background", tabButton.transform, Sprite.RoundedRect(48f), Palette.CardShade);
            Stretch(bg.gameObject);
            var label = Label("Label", tabButton.transform, texts[i], 44f, Palette.InkSoft, bold: true);
            Stretch(label.gameObject);
            var b = ClickSound(tabButton.AddComponent<Button>());
            b.targetGraphic = bg;
            b.onClick += () => screen.TabClick(tab);
            // The array must already have a slot for each of the three tabs, as the component is
            // only indexed here.
            screen.tabState[i] = tabButton.AddComponent<VisualState>()
                .States("Off", "On")
                .Set(bg, nameof(Image.color), UILevelSelection.TabOff, UILevelSelection.TabOn)
                .Set(label, nameof(Text.color), UILevelSelection.TabTextOff, UILevelSelection.TabTextOn);
        }

        var range = Label("Range", card, "", 46f, Palette.InkSoft, bold: true, TextAnchor.MiddleLeft);
        Box(range.gameObject, TopLeft, new Vector2(290f, -350f), new Vector2(420f, 70f));
        screen.txtLevel = range;
        var barBack = Panel("Progress", card, TopRight, new Vector2(-250f, -350f), new Vector2(380f, 36f), Palette.CardShade, 18f);
        var bar = Img("Fill", barBack.transform, Sprite.RoundedRect(18f), Palette.Green);
        Stretch(bar.gameObject);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        screen.fillAmountLevel = bar;

        // Five cells of 150 and four gaps of 28 take 862 units, which fits the 900 left of the
        // 980-wide card after 40 on each side.
        var (_, content) = ScrollGrid(card, new Vector4(40f, 40f, 40f, 410f), new Vector2(150f, 150f), new Vector2(28f, 28f), 5);
        screen.levelRoot = content;

        // The button template, kept inactive outside the grid.
        var item = Node("LevelItemTemplate", go.transform);
        Box(item, Center, Vector2.Zero, new Vector2(150f, 150f));
        var itemBg = Img("Background", item.transform, Sprite.RoundedRect(40f), UILevelItem.NextColor);
        Stretch(itemBg.gameObject);
        var itemText = Label("Number", item.transform, "1", 56f, Color.white, bold: true);
        Stretch(itemText.gameObject);
        // Locked: the lock, with the level's number small under it.
        var lockIcon = Icon("Lock", item.transform, Center, new Vector2(0f, 18f), 58f, "lock", UILevelItem.LockColor);
        var lockedText = Label("LockedNumber", item.transform, "1", 34f, UILevelItem.LockColor, bold: true);
        Box(lockedText.gameObject, Center, new Vector2(0f, -40f), new Vector2(140f, 46f));
        // Dims a locked level as a disabled button would, while its button still takes the tap that says it is locked.
        var itemGroup = item.AddComponent<CanvasGroup>();
        var itemButton = item.AddComponent<Button>();
        itemButton.targetGraphic = itemBg;
        // In the state table below, each row gives its values in the order Locked, Next, Unlocked,
        // so a new state needs a value in every row. The locked alpha is read from the button
        // once, here, and does not follow a later change of disabledAlpha.
        var levelItem = item.AddComponent<UILevelItem>();
        levelItem.txtLevel = itemText;
        levelItem.txtLockedLevel = lockedText;
        levelItem.button = itemButton;
        // Locked: grey and dimmed, the lock over a small number, not playable (a tap shakes it). Next: orange. Unlocked: blue.
        levelItem.levelState = item.AddComponent<VisualState>()
            .States("Locked", "Next", "Unlocked")
            .Set(itemBg, nameof(Image.color), UILevelItem.LockedColor, UILevelItem.NextColor, UILevelItem.UnlockedColor)
            .Show(lockIcon, true, false, false)
            .Show(lockedText, true, false, false)
            .Show(itemText, false, true, true)
            .Set(itemGroup, nameof(CanvasGroup.alpha), itemButton.disabledAlpha, 1f, 1f);
        item.SetActive(false);
        screen.levelItemTemplate = levelItem;
        return screen;
    }
}
