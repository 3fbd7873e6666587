using System.Collections;
using games.core;

namespace Kubrino.Game;

// The tutorials of a level: which prompt shows when, and what ends each one.
public partial class GamePlayManager
{
    public bool tutorialLevel;
    public bool canSkipTut;
    public bool tutRotateCube;
    public bool tutZoom;
    public bool tutBoosterBoom;
    public bool tutBoosterMove;
    public bool tutBoosterTime;
    public float tutRotateDelta;
    public float tutZoomDelta;
    public Coroutine? tutDelay;

    // The level's tutorial has sent its start event and not yet its finish event.
    private bool _tutorialRunning;

    /// <summary>The name sent with the tutorial events: "tutorial_" and the player's level.</summary>
    public string TutorialName => "tutorial_" + PlayerDataService.Instance.currentLevel;

    /// <summary>After <paramref name="time"/> seconds, shows the first prompt that applies to the level.</summary>
    public Coroutine? delayTutorial(float time)
    {
        if (tutDelay != null) StopCoroutine(tutDelay);
        tutDelay = StartCoroutine(DelayTutorialRoutine(time));
        return tutDelay;
    }

    private IEnumerator DelayTutorialRoutine(float time)
    {
        yield return new WaitForSeconds(time);
        tutDelay = null;
        if (tutRotateCube)
        {
            tutRotateDelta = 0f;
            tutorial?.ShowRotate();
        }
        else if (tutZoom)
        {
            tutZoomDelta = 0f;
            tutorial?.ShowZoomTut();
            CameraControl.OnZoom.Remove(OnCamZoom);
            CameraControl.OnZoom.Add(OnCamZoom);
        }
        else if (tutBoosterBoom) tutorial?.ShowTutBoosterBoom(1);
        else if (tutBoosterMove) tutorial?.ShowTutBoosterMove();
        else if (tutBoosterTime) tutorial?.ShowTutBoosterTime();
        else if (tutorialLevel && dataLoader != null)
        {
            var block = dataLoader.getMoveableBlock();
            if (block != null) tutorial?.Show(block);
        }
    }

    /// <summary>Ends every tutorial of the level and hides every prompt.</summary>
    public void DisableAllTut()
    {
        if (tutRotateCube)
        {
            tutRotateCube = tutorialLevel = false;
            tutorial?.HideRotate();
        }
        if (tutZoom)
        {
            tutZoom = tutorialLevel = false;
            tutorial?.HideZoomTut();
        }
        if (tutBoosterBoom)
        {
            tutBoosterBoom = tutorialLevel = false;
            tutorial?.HideTutBoosterBoom();
        }
        if (tutBoosterMove)
        {
            tutBoosterMove = tutorialLevel = false;
            tutorial?.HideTutBoosterMove();
        }
        if (tutBoosterTime)
        {
            tutBoosterTime = tutorialLevel = false;
            tutorial?.HideTutBoosterTime();
        }
        if (tutDelay != null) StopCoroutine(tutDelay);
        tutDelay = null;
        tutorial?.Hide();
    }

    /// <summary>Zoom listener of the zoom tutorial: more than 2 degrees of zooming ends it.</summary>
    public void OnCamZoom(float amount)
    {
        if (!tutZoom) return;
        tutZoomDelta += MathF.Abs(amount);
        if (tutZoomDelta <= 2f) return;
        tutZoom = false;
        tutorialLevel = false;
        tutorial?.HideZoomTut();
        CameraControl.OnZoom.Remove(OnCamZoom);
        FinishTutorial();
    }

    /// <summary>The rotation tutorial ends once the board has turned more than 80 degrees in all.</summary>
    private void CheckRotateTutorial()
    {
        if (!tutRotateCube || tutRotateDelta <= 80f) return;
        tutorial?.HideRotate();
        tutRotateCube = false;
        tutorialLevel = false;
        FinishTutorial();
    }

    /// <summary>
    /// Sends the finish event of the level's tutorial, once: when its taught action is done or when
    /// the board is cleared during it (a skip sends none). <paramref name="name"/> is the
    /// tutorial's name, taken before a win moves the player on.
    /// </summary>
    private void FinishTutorial(string? name = null)
    {
        if (!_tutorialRunning) return;
        _tutorialRunning = false;
        EventTracking.LogEventTutorialFinish(name ?? TutorialName);
    }

    public bool IsTutorialLevel() => tutorialLevel;
    public bool IsTutorialBoom() => tutBoosterBoom;
    public bool IsTutorialMove() => tutBoosterMove;
    public bool IsTutorialTime() => tutBoosterTime;

    private void HideTutorialPrompts()
    {
        if (tutorial == null) return;
        tutorial.Hide();
        tutorial.HideRotate();
        tutorial.HideZoomTut();
        tutorial.HideTutBoosterBoom();
        tutorial.HideTutBoosterMove();
        tutorial.HideTutBoosterTime();
    }
}
