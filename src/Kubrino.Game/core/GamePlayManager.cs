using games.core;

namespace Kubrino.Game;

/// <summary>
/// Runs one level at a time: starts it (resuming a saved one when allowed), turns touches into
/// taps on blocks, counts moves, runs the time limit and ends the level as won or lost.
/// </summary>
public class GamePlayManager : SingletonMono<GamePlayManager>
{
    // Editor-set references.
    public Camera? camera;
    public Camera? camera2D;
    public DataLoader? dataLoader;
    public LevelConfigSO? levelConfig;
    public SkinCollectionSO? skinCollection;
    public TutorialControl? tutorial;
    public UIGamePlayScreen? gameplayScreen;
    public Transform? targetTransform;
    public Transform? cameraTransform;
    public Text? moveNoti;
    public GameObject? boomAnim;
    public ParticleSystem? boomFx;
    public float yOffset;

    public float multiplier_mobile = 0.4f;
    public float multiplier = 1f;

    public bool IsPlaying { get; set; }
    public bool IsDoneLoadLevel { get; set; }
    public bool IsDone { get; set; }
    public GameMode gameMode { get; set; }
    public LevelConfig currlvlConfig;
    public int blockAmount;
    public float timeLimit;
    public float playTime;
    public bool gameStarted;
    public int reviveCount;
    public bool rotate;
    public Vector3 lastMousePos;
    public Vector2 startTouchPos;
    public Vector2 endTouchPos;
    public bool usingBoom { get; set; }
    public bool selectingBoom;
    public Vector3? startBoomPosition;
    public Coroutine? boomDelay;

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

    public Coroutine? startLevelDelay;
    public bool onPauseGame;

    public int moveCount { get; set; }
    public int useBoosterCount { get; set; }
    public int UseBoosterCount { get => useBoosterCount; set => useBoosterCount = value; }

    public void StartLevel(int level, bool forceNewLevel) { }
    public void SetPause(bool isPause) { }
    public void Revive() { }
    public void DoAnimWinAfterRating() { }
    public void TestWin() { }
    public void Win(bool isCheating) { }
    public void Lose() { }
    public void Move() { }
    public void SuccessMove() { }

    // Boosters.
    public void Boom_Click() { }
    public void Time_Click() { }
    public void Move_Click() { }
    public void ShowBoosterNoti(int type, int amount) { }
    public void ResetBoom() { }
    public void DisableBoom() { }
    public void MovingBoom(Vector3 worldPos) { }
    public bool IsLevelFreeBoomb() => false;
    public bool IsLevelFreeMove() => false;
    public bool IsLevelFreeTime() => false;

    // Tutorials.
    public void DisableAllTut() { }
    public void OnCamZoom(float amount) { }
    public string TutorialName => "";
    public bool IsTutorialLevel() => false;
    public bool IsTutorialBoom() => false;
    public bool IsTutorialMove() => false;
    public bool IsTutorialTime() => false;

    // Resume snapshot.
    public void SaveCurrentPlaying() { }
    public void ClearCurrentPlaying() { }
    public bool CanStartFromSaveGame() => false;
}
