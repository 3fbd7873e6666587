namespace Kubrino.Game;

/// <summary>Shows and hides the tutorial prompts: the pointing hand, rotate, zoom and booster prompts.</summary>
public class TutorialControl : MonoBehaviour
{
    public UIGamePlayScreen? gameplayScreen;
    public GameObject? hand;
    public GameObject? rotateTut;
    public GameObject? zoomTut;
    public GameObject? boosterBoomTut_1;
    public GameObject? boosterBoomTut_2;
    public GameObject? boosterMoveTut;
    public GameObject? boosterTimeTut;

    /// <summary>Every prompt by name, for the check that the scene has given each one.</summary>
    public IEnumerable<(string name, GameObject? prompt)> Prompts =>
    [
        (nameof(hand), hand), (nameof(rotateTut), rotateTut), (nameof(zoomTut), zoomTut),
        (nameof(boosterBoomTut_1), boosterBoomTut_1), (nameof(boosterBoomTut_2), boosterBoomTut_2),
        (nameof(boosterMoveTut), boosterMoveTut), (nameof(boosterTimeTut), boosterTimeTut),
    ];

    // A tutorial without its prompt runs invisibly: say so once, loudly, when the scene starts.
    protected override void Awake()
    {
        foreach (var (name, prompt) in Prompts)
            if (prompt == null) Debug.LogError($"TutorialControl: no {name} prompt is assigned; its tutorial shows nothing");
        if (gameplayScreen == null) Debug.LogError("TutorialControl: no gameplay screen is assigned; booster buttons are not refreshed after a prompt");
    }

    /// <summary>Puts the hand over <paramref name="moveableBlock"/>, a little towards the camera, and shows it; it follows the block from then on.</summary>
    public void Show(BlockView? moveableBlock)
    {
        if (hand == null || moveableBlock == null) return;
        hand.transform.position = moveableBlock.transform.position + TutorialHand.Offset;
        hand.GetComponent<TutorialHand>()?.Follow(moveableBlock);
        hand.SetActive(true);
    }

    public void Hide() => SetShown(hand, false);

    public void ShowRotate() => SetShown(rotateTut, true);
    public void HideRotate() => SetShown(rotateTut, false);

    public void ShowZoomTut() => SetShown(zoomTut, true);
    public void HideZoomTut() => SetShown(zoomTut, false);

    /// <summary>Step 2 shows the second prompt; step 1 shows the first unless the second is up.</summary>
    public void ShowTutBoosterBoom(int step)
    {
        if (step == 2) SetShown(boosterBoomTut_2, true);
        else if (step == 1 && !IsShown(boosterBoomTut_2)) SetShown(boosterBoomTut_1, true);
    }

    public void HideTutBoosterBoom()
    {
        SetShown(boosterBoomTut_1, false);
        SetShown(boosterBoomTut_2, false);
        RefreshBoosters();
    }

    public void ShowTutBoosterMove() => SetShown(boosterMoveTut, true);

    public void HideTutBoosterMove()
    {
        SetShown(boosterMoveTut, false);
        RefreshBoosters();
    }

    public void ShowTutBoosterTime() => SetShown(boosterTimeTut, true);

    public void HideTutBoosterTime()
    {
        SetShown(boosterTimeTut, false);
        RefreshBoosters();
    }

    private void RefreshBoosters()
    {
        if (gameplayScreen != null) gameplayScreen.RefreshBoosterStatus();
    }

    private static bool IsShown(GameObject? prompt) => prompt != null && prompt.activeSelf;

    private static void SetShown(GameObject? prompt, bool shown)
    {
        if (prompt != null) prompt.SetActive(shown);
    }
}
