using System.Collections;
using games.core;
using games.helper;

namespace Kubrino.Game;

/// <summary>
/// Runs one level at a time: starts it (resuming a saved one when allowed), turns touches into
/// taps on blocks, counts moves, runs the time limit and ends the level as won or lost. The
/// boosters and tutorials live beside it in gameplay/, the resume snapshot and pause in progress/.
/// </summary>
public partial class GamePlayManager : SingletonMono<GamePlayManager>
{
    /// <summary>A touch that ends closer than this (pixels) to where it began is a tap.</summary>
    public const float TapDistance = 10f;

    /// <summary>Whether a touch that went down at <paramref name="down"/> and up at <paramref name="up"/> is a tap.</summary>
    public static bool IsTap(Vector2 down, Vector2 up) => Vector2.Distance(down, up) < TapDistance;
    public const string UseBoosterCountKey = "useBoosterCount";
    /// <summary>Prefix of the preference keys that remember a limited mode has been announced.</summary>
    public const string LimitAnnouncedKeyPrefix = "tut_";

    private const float WinDelay = 1.3f, WinAfterRatingDelay = 0.5f, WinScreenDelay = 0.5f, LoseDelay = 1f;
    private const float WinEffectSeconds = 10f;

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

    /// <summary>Degrees of board rotation per pixel of one-finger drag.</summary>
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

    /// <summary>The level start in progress, if any.</summary>
    public Coroutine? startLevelDelay;

    private int _move;
    // The win and lose sequences still waiting to show their screen.
    private Coroutine? _endSequence, _ratingDelay;
    // True from the moment a level's board is built until it is won: the snapshot may be written.
    private bool _levelInPlay;
    // True once the level has been won or lost (and not revived since).
    private bool _ended;
    // The current touch began on the interface (it belongs to a button, not to the board) or while
    // the board took no taps (a pop-up closing, the fly-in): its release is no tap.
    private bool _pressOnUi;

    /// <summary>Moves left; writing it shows it on the HUD.</summary>
    public int moveCount
    {
        get => _move;
        set
        {
            _move = value;
            Ui?.UpdateMove(_move);
        }
    }

    /// <summary>Boosters used in the current level, kept in the preference store; never below 0.</summary>
    public int useBoosterCount
    {
        get => PlayerPrefs.GetInt(UseBoosterCountKey, 0);
        set => PlayerPrefs.SetInt(UseBoosterCountKey, Math.Max(0, value));
    }

    public int UseBoosterCount { get => useBoosterCount; set => useBoosterCount = value; }

    // The screen manager when the scene has one; never creates one.
    private static UIManager? Ui => UIManager.HasInstance ? UIManager.Instance : null;

    protected override void Awake()
    {
        base.Awake();
        Application.targetFrameRate = 60;
    }

    protected override void Start() => IsDone = true;

    // ---- level start --------------------------------------------------------------------------

    /// <summary>
    /// Starts <paramref name="level"/> (from 1). Unless <paramref name="forceNewLevel"/>, a saved
    /// snapshot of that level is resumed; a forced start discards the snapshot.
    /// </summary>
    public void StartLevel(int level, bool forceNewLevel)
    {
        if (startLevelDelay != null)
        {
            StopCoroutine(startLevelDelay);
            startLevelDelay = null;
            dataLoader?.StopLoad();
        }
        // A win or loss still counting down must not put its screen over the new level.
        StopEndSequences();
        _levelInPlay = false;
        _ended = false;
        Ui?.HideNoVideoNoti();
        gameStarted = false;
        reviveCount = 0;
        playTime = 0f;
        ResetHint();
        rotate = false;
        IsPlaying = true;
        IsDoneLoadLevel = false;

        // A tutorial left unfinished with its level sends no finish event.
        _tutorialRunning = false;
        DisableAllTut();
        gameplayScreen?.symbolNote?.Hide();
        tutBoosterMove = tutBoosterTime = tutorialLevel = tutRotateCube = tutZoom = tutBoosterBoom = false;
        DisableBoom();

        if (level < 1)
        {
            Debug.LogError($"GamePlayManager: {level} is not a level number; level 1 is started instead");
            level = 1;
        }
        var routine = StartCoroutine(IEStartLevel(level, forceNewLevel));
        startLevelDelay = routine.IsDone ? null : routine;
    }

    private IEnumerator IEStartLevel(int level, bool forceNewLevel)
    {
        var player = PlayerDataService.Instance;
        bool fromSave = CanStartFromSaveGame() && !forceNewLevel && player.playingData.currentLevel == level;
        if (forceNewLevel) ClearCurrentPlaying();

        Ui?.FadeOutPanelBG();
        HideTutorialPrompts();
        CameraControl.OnZoom.Remove(OnCamZoom);

        if (levelConfig is null) Debug.LogError("GamePlayManager: no level configuration is assigned; the level plays without limits");
        currlvlConfig = levelConfig?.GetConfig(level) ?? new LevelConfig(level, GameMode.Normal, 0f, 0, levelView: level);
        gameMode = currlvlConfig.mode;

        var config = levelConfig ?? new LevelConfigSO();
        tutRotateCube = level == config.tut_rotate_cube_level;
        tutZoom = level == config.tut_zoom_cube_level;
        tutBoosterBoom = level == config.tut_booster_boom;
        tutBoosterMove = level == config.tut_booster_move;
        // Left false on purpose, whatever tut_booster_time says: the extra-time prompt, its button
        // and its clearing are all in place, but no level start raises this tutorial.
        tutBoosterTime = false;
        canSkipTut = tutRotateCube || tutZoom || tutBoosterBoom || tutBoosterMove || tutBoosterTime;
        tutorialLevel = (config.tutorialLevel?.Contains(level) ?? false) || canSkipTut;
        if (tutorialLevel) fromSave = false;

        if (fromSave)
        {
            moveCount = player.playingData.currentMoves;
            timeLimit = player.playingData.currentTime;
        }
        else
        {
            moveCount = currlvlConfig.moves;
            timeLimit = currlvlConfig.time;
        }

        yield return null;

        if (gameMode is GameMode.LimitMove or GameMode.LimitTime)
        {
            var key = LimitAnnouncedKeyPrefix + gameMode;
            if (PlayerPrefs.GetInt(key, -1) == -1)
            {
                PlayerPrefs.SetInt(key, 1);
                PlayerPrefs.Save();
                var screen = Ui?.limitLevelScreen;
                if (screen != null)
                {
                    screen.Show();
                    while (IsShown(screen))
                    {
                        yield return null;
                        yield return null;
                    }
                }
            }
        }

        if (dataLoader == null)
        {
            Debug.LogError("GamePlayManager: no board loader is assigned; no level can be built");
            startLevelDelay = null;
            yield break;
        }
        int lines = dataLoader.data.Length;
        if (lines > 0 && level > lines && !fromSave)
            Debug.LogWarning($"GamePlayManager: level {level} is past the {lines} levels of the pack; its board is the last level's");

        try
        {
            blockAmount = dataLoader.Load(level - 1, fromSave, OnLevelReady);
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // The loader has logged the line; the level cannot be played, the game goes on.
            blockAmount = 0;
            startLevelDelay = null;
            yield break;
        }
        _levelInPlay = true;

        Ui?.StartGame(currlvlConfig, fromSave);
        int rankBlocks = fromSave ? SafeBlockCount(level - 1) : blockAmount;
        RankManager.Instance?.StartLevel(tutorialLevel, rankBlocks);
        startLevelDelay = null;
    }

    private int SafeBlockCount(int index)
    {
        try { return dataLoader!.GetLevelBlockCount(index); }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException) { return blockAmount; }
    }

    /// <summary>The board's fly-in has finished: play starts.</summary>
    private void OnLevelReady()
    {
        IsDoneLoadLevel = true;
        IsDone = false;
        playTime = 0f;
        ResetHint();
        WarmHintSearch();
        // The blocks' collider boxes, stale after the fly-in, are rebuilt here rather than by the first tap's ray.
        Physics.SyncTransforms();
        int level = PlayerDataService.Instance.currentLevel;
        // Tutorial levels keep the space for their own prompts.
        if (!tutorialLevel && dataLoader != null) gameplayScreen?.symbolNote?.OfferFor(dataLoader.GetBlocks());
        if (tutorialLevel)
        {
            EventTracking.LogEventTutorialStart(TutorialName);
            _tutorialRunning = true;
            delayTutorial(0.5f);
        }
        EventTracking.SetCurrentLevel(level);
        EventTracking.LogEventGameStart(level);
        EventTracking.LogLevelFirebase(level);
        EventTracking.LogLevelAppFlyer(level);
    }

    // ---- revive ---------------------------------------------------------------------------------

    /// <summary>Back into the lost level: 10 more moves, or exactly 10 s on the clock.</summary>
    public void Revive()
    {
        IsPlaying = true;
        // Back in play: a level left over would restart from Play, and keep a break's continue
        // from resuming it.
        IsDone = false;
        var (moves, time) = SessionRules.Revive(gameMode, moveCount, timeLimit);
        // The moves are written only when they change: writing them shows them on the HUD.
        if (moves != moveCount) moveCount = moves;
        timeLimit = time;
        reviveCount += 1;
        ResetHint();
        _levelInPlay = true;
        _ended = false;
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        bool tap = ClassifyTouch();
        // While the application is away (behind a full-screen ad, minimised) the clock stands still.
        if (!IsPlaying || !IsDoneLoadLevel || onPauseGame) return;

        playTime += Time.deltaTime;
        if (gameMode == GameMode.LimitTime && gameStarted)
        {
            timeLimit -= Time.deltaTime;
            if (timeLimit < 0f)
            {
                timeLimit = 0f;
                Lose();
            }
            Ui?.UpdateTime(timeLimit);
            // The clock has ended the level: a tap in the same frame must not win it as well.
            if (!IsPlaying) return;
        }
        TickHint();

        if (InputHelper.Touch && _pressOnUi) rotate = false;
        else if (tap || InputHelper.Touch)
        {
            rotate = true;
            lastMousePos = new Vector3(InputHelper.TouchPosition, 0f);
            if (tap) TapBlock(endTouchPos);
            if (usingBoom) PickUpBoom();
        }
        else if (rotate) RotateBoard();
        else if (selectingBoom) DragBoom();
    }

    /// <summary>
    /// Records where the first touch began and ended; true when it ended as a tap this frame. A
    /// touch that began on the interface is never a tap: pressing a button must not also tap the
    /// block behind it.
    /// </summary>
    private bool ClassifyTouch()
    {
        if (Input.touchCount == 0)
        {
            if (Input.GetMouseButtonDown(0)) _pressOnUi = PressIsNotForTheBoard();
            return false;
        }
        var touch = Input.GetTouch(0);
        if (touch.phase == TouchPhase.Began)
        {
            startTouchPos = touch.position;
            _pressOnUi = PressIsNotForTheBoard();
        }
        if (touch.phase != TouchPhase.Ended) return false;
        endTouchPos = touch.position;
        Debug.Log("LMD: " + Vector2.Distance(startTouchPos, endTouchPos));
        return IsTap(startTouchPos, endTouchPos) && !_pressOnUi;
    }

    private bool PressIsNotForTheBoard() => EventSystem.IsPointerOverUI || !IsPlaying || !IsDoneLoadLevel || onPauseGame;

    private void TapBlock(Vector2 screenPoint)
    {
        if (camera == null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit)) return;
        rotate = false;
        var hitObject = hit.collider!.gameObject;
        Debug.Log("ray" + hitObject.name);
        var block = hitObject.GetComponentInParent<BlockView>();
        if (block == null) return;
        TapBlock(block);
    }

    /// <summary>
    /// A tap on <paramref name="block"/>, found under a click or picked with the keyboard: the
    /// block's own tap rule decides, the session counts the move and the fly-off. True when the
    /// block flies off.
    /// </summary>
    public bool TapBlock(BlockView block)
    {
        gameStarted = true;
        bool leaves = block.Move(out bool canMove);
        if (leaves)
        {
            SuccessMove();
            // A fly-off skips the level's special tutorial: a dismissal, not a completion, so no finish event.
            if (canSkipTut) DisableAllTut();
        }
        if (canMove) Move();
        return leaves;
    }

    /// <summary>One-finger drag: the board turns about the camera's right and up axes.</summary>
    private void RotateBoard()
    {
        if (Input.touchCount == 1) TurnBoard(Input.GetTouch(0).deltaPosition);
        else CheckRotateTutorial();
    }

    /// <summary>Turns the board as a one-finger drag of <paramref name="drag"/> pixels would.</summary>
    public void TurnBoard(Vector2 drag)
    {
        if (targetTransform != null && cameraTransform != null)
        {
            float m = multiplier_mobile;
            targetTransform.Rotate(cameraTransform.right * (drag.Y * m), worldSpace: true);
            targetTransform.Rotate(cameraTransform.up * (-drag.X * m), worldSpace: true);
            tutRotateDelta += MathF.Abs(drag.X * m) + MathF.Abs(drag.Y * m);
        }
        CheckRotateTutorial();
    }

    // ---- moves and the end of a level -----------------------------------------------------------

    /// <summary>A counted tap: sound and pulse, and in a move-limited level one move less.</summary>
    public void Move()
    {
        AudioManager.PlaySFX(SoundFx.cubeclick);
        VibrateManager.Medium();
        if (gameMode != GameMode.LimitMove) return;
        moveCount -= 1;
        if (moveCount < 1 && IsPlaying) Lose();
    }

    /// <summary>One block has left the board; the last one wins the level.</summary>
    public void SuccessMove()
    {
        blockAmount -= 1;
        ResetHint();
        if (tutorialLevel)
        {
            tutorial?.Hide();
            delayTutorial(1f);
        }
        RankManager.Instance?.CollectBlock();
        if (blockAmount > 0) return;
        // A bomb still falling when the level ended must not win it afterwards.
        if (_ended) return;
        var name = TutorialName;
        Win(false);
        if (tutorialLevel) FinishTutorial(name);
    }

    public void TestWin() => Win(true);

    public void Win(bool isCheating)
    {
        IsPlaying = false;
        IsDone = true;
        _levelInPlay = false;
        _ended = true;
        Debug.Log("WIN");
        var player = PlayerDataService.Instance;
        player.UnlockCurrentLevel(true);
        if (!isCheating) EventTracking.LogEventGameWin(player.currentLevel, useBoosterCount, (int)playTime);
        useBoosterCount = 0;

        int level = player.currentLevel;
        // An asset without a highest level caps nothing.
        player.currentLevel = SessionRules.NextLevel(level, levelConfig?.maxLevel ?? 0);
        player.Save();
        ClearCurrentPlaying();

        long passToRate = RemoteConfigHelper.GetValueInt(RemoteConfigKey.game_play_level_pass_to_rate);
        long repeatToRate = RemoteConfigHelper.GetValueInt("game_play_level_repeat_to_rate");
        if (SessionRules.RatingDue(level, passToRate, repeatToRate, player.alreadyRate, player.alreadyShowRate, player.countLevelRate))
        {
            player.SetCountLevelRate(0);
            _ratingDelay = StartCoroutine(OpenRating());
        }
        else
        {
            if (SessionRules.CountsTowardsRating(level, passToRate, player.alreadyRate)) player.SetCountLevelRate(1);
            _endSequence = StartCoroutine(DoAnimWin(WinDelay));
        }
    }

    private IEnumerator OpenRating()
    {
        yield return new WaitForSecondsRealtime(WinDelay);
        _ratingDelay = null;
        Ui?.Rating_Click(UIManager.LastScreen.GamePlay);
    }

    /// <summary>The rating screen has closed after an automatic prompt: the win sequence follows.</summary>
    public void DoAnimWinAfterRating() => _endSequence = StartCoroutine(DoAnimWin(WinAfterRatingDelay));

    private static IEnumerator DespawnLater(GameObject fx, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SimplePool.Despawn(fx);
    }

    /// <summary>The view height win effects are laid out for; they are scaled to the view they play in.</summary>
    public const float WinEffectViewHeight = 10f;

    /// <summary>
    /// How much a win effect at <paramref name="at"/> is scaled to fill the view: the camera backs
    /// off with the board's size, and an effect of one size would be lost around a large board.
    /// </summary>
    public static float WinEffectScale(Vector3 at)
    {
        var cam = Camera.main;
        if (cam == null || cam.orthographic) return 1f;
        float depth = Vector3.Dot(at - cam.transform.position, cam.transform.forward);
        if (!(depth > 0f)) return 1f;
        float height = 2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return Math.Clamp(height / WinEffectViewHeight, 0.25f, 20f);
    }

    /// <summary>
    /// The middle of the view at the depth of <paramref name="at"/>: the win card sits in the middle
    /// of the screen, and a board framed off-centre (a large one, or one clear of the interface)
    /// would put an effect played at the board's origin off to one side of it.
    /// </summary>
    public static Vector3 WinEffectCentre(Vector3 at)
    {
        var cam = Camera.main;
        if (cam == null) return at;
        var t = cam.transform;
        float depth = Vector3.Dot(at - t.position, t.forward);
        return depth > 0f ? t.position + t.forward * depth : at;
    }

    /// <summary>Puts a win effect in the middle of the view at the board's depth, scaled to fill the view, <paramref name="offset"/> scaled with it.</summary>
    public static void PlaceWinEffect(GameObject fx, Vector3 offset)
    {
        float scale = WinEffectScale(Vector3.Zero);
        fx.transform.position = WinEffectCentre(Vector3.Zero) + offset * scale;
        fx.transform.localScale = new Vector3(scale);
    }

    public IEnumerator DoAnimWin(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        AudioManager.PlaySFX(SoundFx.win);
        VibrateManager.Medium();
        var effect = skinCollection?.GetCurrentWinEff();
        if (effect != null)
        {
            var fx = SimplePool.Spawn(effect, Vector3.Zero, Quaternion.Identity);
            PlaceWinEffect(fx, skinCollection!.GetCurrentWinOffset());
            foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play();
            // A routine, not a delayed tween: a level start kills every tween, and the effect must still go back.
            StartCoroutine(DespawnLater(fx, WinEffectSeconds));
        }
        yield return new WaitForSeconds(WinScreenDelay);
        _endSequence = null;
        Ui?.Win();
    }

    public void Lose()
    {
        IsPlaying = false;
        IsDone = true;
        _ended = true;
        Debug.Log("Lose");
        _endSequence = StartCoroutine(LoseSequence());
        EventTracking.LogEventGameLose(PlayerDataService.Instance.currentLevel, useBoosterCount, "", (int)playTime);
        useBoosterCount = 0;
    }

    private IEnumerator LoseSequence()
    {
        yield return new WaitForSeconds(LoseDelay);
        AudioManager.PlaySFX(SoundFx.lose);
        VibrateManager.Medium();
        _endSequence = null;
        Ui?.Lose();
    }

    private void StopEndSequences()
    {
        if (_endSequence != null) StopCoroutine(_endSequence);
        if (_ratingDelay != null) StopCoroutine(_ratingDelay);
        _endSequence = _ratingDelay = null;
    }

    private static bool IsShown(ScreenBase screen) =>
        screen != null && screen.gameObject.activeInHierarchy
        && (screen.canvasGroup == null || screen.canvasGroup.gameObject.activeInHierarchy);
}
