using System.Collections;
using games.core;
using games.helper;
using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

// The three boosters' effects: the bomb's arming, drag, fall and blast, extra moves and extra time.
public partial class GamePlayManager
{
    public const string BoomTag = "Boom";

    private const float BoomDepth = 91f, BoomReleaseMinY = -2f, BoomFallHeight = 7f;
    private const float BoomHomeScale = 16f, BoomBlastScale = 10f;

    // Editor-set references.
    public Text? moveNoti;
    public GameObject? boomAnim;
    public ParticleSystem? boomFx;
    /// <summary>A glowing ball that swells and fades where the bomb goes off.</summary>
    public MeshRenderer? boomFlash;
    public const float BlastFlashSeconds = 0.4f;
    public float yOffset;

    public bool usingBoom { get; set; }
    public bool selectingBoom;
    public Vector3? startBoomPosition;
    public Coroutine? boomDelay;

    public void Boom_Click()
    {
        gameStarted = true;
        if (tutBoosterBoom) tutorial?.HideTutBoosterBoom();
        ResetBoom();
        useBoosterCount += 1;
    }

    /// <summary>Adds the level's share of its configured time (at least the minimum).</summary>
    public void Time_Click()
    {
        int amount = BoosterAmount.ExtraTime(currlvlConfig.time);
        timeLimit += amount;
        Ui?.UpdateTime(timeLimit);
        ShowBoosterNoti(2, amount);
        if (tutBoosterTime)
        {
            tutorial?.HideTutBoosterTime();
            tutBoosterTime = false;
            tutorialLevel = false;
            FinishTutorial();
        }
        useBoosterCount += 1;
    }

    /// <summary>Adds the level's share of its configured moves (at least the minimum).</summary>
    public void Move_Click()
    {
        int amount = BoosterAmount.ExtraMoves(currlvlConfig.moves);
        // A bonus at the amount's ceiling must not wrap the count round to a loss.
        moveCount = (int)Math.Min(int.MaxValue, (long)moveCount + amount);
        Ui?.UpdateMove(moveCount);
        ShowBoosterNoti(1, amount);
        if (tutBoosterMove)
        {
            tutorial?.HideTutBoosterMove();
            tutBoosterMove = false;
            tutorialLevel = false;
            FinishTutorial();
        }
        useBoosterCount += 1;
    }

    /// <summary>The "+N" notice (type 2, time: "+Ns"), faded in, held a second, faded out.</summary>
    public void ShowBoosterNoti(int type, int amount)
    {
        if (!GameDefine.ENABLE_BOOSTER_NOTI || moveNoti == null) return;
        var noti = moveNoti;
        Tweens.Kill(noti);
        noti.gameObject.SetActive(true);
        noti.text = "+" + amount + (type == 2 ? "s" : "");
        noti.alpha = 0f;
        Tweens.Fade((IAlphaTarget)noti, 1f, 0.25f);
        Tweens.DelayedCall(1f, () =>
            Tweens.Fade((IAlphaTarget)noti, 0f, 0.2f).OnComplete(() => noti.gameObject.SetActive(false))).SetTarget(noti);
    }

    /// <summary>Arms the bomb at its home on the HUD.</summary>
    public void ResetBoom()
    {
        usingBoom = true;
        selectingBoom = false;
        if (boomAnim != null)
        {
            if (startBoomPosition is { } home) boomAnim.transform.position = home;
            boomAnim.SetActive(true);
            boomAnim.GetComponentInChildren<Animator>()?.Play("ready");
            SetLeafLayer(boomAnim, LayerMask.NameToLayer("UI"));
            boomAnim.transform.localScale = new Vector3(BoomHomeScale);
        }
        if (tutBoosterBoom) tutorial?.ShowTutBoosterBoom(2);
    }

    /// <summary>Stops and hides the bomb; an armed bomb is lost with the level.</summary>
    public void DisableBoom()
    {
        if (boomDelay != null) StopCoroutine(boomDelay);
        boomDelay = null;
        if (boomAnim != null) boomAnim.SetActive(false);
        usingBoom = selectingBoom = false;
    }

    /// <summary>Places the dragged bomb under the finger (world point through the HUD camera).</summary>
    public void MovingBoom(Vector3 worldPos)
    {
        if (boomAnim == null) return;
        boomAnim.transform.position = new Vector3(worldPos.X, worldPos.Y + yOffset, BoomDepth);
    }

    public bool IsLevelFreeBoomb() => PlayerDataService.Instance.curentBoosterBomb > 0;
    public bool IsLevelFreeMove() => PlayerDataService.Instance.curentBoosterMove > 0;
    public bool IsLevelFreeTime() => PlayerDataService.Instance.curentBoosterTime > 0;

    private void PickUpBoom()
    {
        if (camera2D == null || boomAnim == null) return;
        var ray = camera2D.ScreenPointToRay(InputHelper.TouchPosition);
        if (!Physics.Raycast(ray, out var hit) || !hit.collider!.CompareTag(BoomTag)) return;
        TakeBoom();
    }

    /// <summary>The armed bomb leaves its home: picked up by a finger, or sent by the keyboard.</summary>
    private void TakeBoom()
    {
        startBoomPosition ??= boomAnim!.transform.position;
        rotate = false;
        selectingBoom = true;
        boomAnim!.GetComponentInChildren<Animator>()?.Play("idle_move");
        if (tutBoosterBoom)
        {
            tutorial?.HideTutBoosterBoom();
            tutBoosterBoom = false;
            tutorialLevel = false;
            FinishTutorial();
        }
    }

    private void DragBoom()
    {
        if (InputHelper.TouchEnd)
        {
            selectingBoom = false;
            if (InputHelper.WorldPosition(camera2D).Y > BoomReleaseMinY) boomDelay = StartCoroutine(UseBoomAnim());
            else ResetBoom();
        }
        else if (InputHelper.TouchDrag) MovingBoom(InputHelper.WorldPosition(camera2D));
    }

    /// <summary>
    /// The bomb rises, falls on <paramref name="aim"/> (the keyboard's focused block) while that is
    /// still idle on the board, else on a random idle block, and blows up it and its 26 neighbours.
    /// </summary>
    public IEnumerator UseBoomAnim(BlockView? aim = null)
    {
        if (boomAnim == null || dataLoader == null) yield break;
        var bomb = boomAnim.transform;
        var home = startBoomPosition ?? bomb.position;
        Tweens.Move(bomb, new Vector3(home.X, BoomFallHeight, home.Z), 0.5f);
        AudioManager.PlaySFX(SoundFx.boom_fly);
        yield return new WaitForSeconds(0.5f);

        SetLeafLayer(boomAnim, LayerMask.NameToLayer("Default"));
        usingBoom = false;
        var candidates = new List<BlockView>();
        foreach (var b in dataLoader.GetBlocks())
            if (b != null && b.gameObject.activeSelf && !b.moving) candidates.Add(b);
        if (candidates.Count == 0)
        {
            boomDelay = null;
            yield break;
        }
        var target = aim != null && candidates.Contains(aim) ? aim : candidates[GameRandom.Range(0, candidates.Count)];
        var at = target.transform.position;
        bomb.position = new Vector3(at.X, BoomFallHeight, at.Z);
        Tweens.Move(bomb, at, 0.2f);
        Tweens.Scale(bomb, BoomBlastScale, 0.2f);
        yield return new WaitForSeconds(0.2f);

        boomAnim.SetActive(false);
        if (boomFx != null)
        {
            boomFx.transform.position = bomb.position;
            boomFx.Play();
        }
        BlastFlash(bomb.position);
        AudioManager.PlaySFX(SoundFx.boom);
        VibrateManager.HeavyImpact();
        boomDelay = null;
        // Blocks tapped away during the fall are no longer there to blow up.
        candidates.RemoveAll(b => !b.gameObject.activeSelf || b.moving);
        foreach (int i in BombBlast.Hits(target.data.position, candidates.ConvertAll(b => b.data.position)))
        {
            candidates[i].Boom();
            SuccessMove();
        }
    }

    private void BlastFlash(Vector3 at)
    {
        if (boomFlash == null || boomFlash.sharedMaterial is not { } glow) return;
        var t = boomFlash.transform;
        Tweens.Kill(t);
        Tweens.Kill(glow);
        t.position = at;
        t.localScale = new Vector3(0.6f);
        glow.color = glow.color with { a = 0.9f };
        boomFlash.gameObject.SetActive(true);
        Tweens.Scale(t, 6f, BlastFlashSeconds).SetEase(Ease.OutQuad);
        Tweens.Fade(glow, 0f, BlastFlashSeconds).SetEase(Ease.InQuad).OnComplete(() => boomFlash.gameObject.SetActive(false));
    }

    private static void SetLeafLayer(GameObject root, int layer)
    {
        if (layer < 0) return;
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.childCount == 0) t.gameObject.layer = layer;
    }
}
