using Kubrino.Platform.Tweening;

namespace Kubrino.Game;

/// <summary>
/// One block on the board and all of its movements: the fly-in, the tap rule (fly off when the
/// path is clear, otherwise slide up to the blocker, knock it and come back), the nudge that runs
/// down a line of touching blocks, and the bomb blast. Blocks never change cells.
/// </summary>
public class BlockView : MonoBehaviour
{
    /// <summary>Nearest hit at most this far means the neighbouring cell is occupied.</summary>
    private const float TouchingDistance = 0.505f;
    private const float CheckDistance = 30f;
    private const float PlainMoveTime = 0.5125f;
    private const float TrailParkDelay = 1f;

    /// <summary>The glow a blocked tap gives both cubes, fading out over <see cref="KnockFlashSeconds"/>.</summary>
    public static readonly Color KnockFlash = new(1.0f, 0.62f, 0.28f, 1f);
    public const float KnockFlashSeconds = 0.45f;
    /// <summary>How far (units) the knocked cube's face shakes, and for how long.</summary>
    public const float KnockShake = 0.07f, KnockShakeSeconds = 0.3f;

    public SkinCollectionSO? skinCollectionSO;
    public BoxCollider? boxCollider;
    /// <summary>Holds the block's cell while the block itself is away on a slide.</summary>
    public BoxCollider? tempboxCollider;
    /// <summary>The visual child, turned to show the direction.</summary>
    public Transform? block;
    public MeshRenderer? meshRender;

    public bool moving;
    public Direction dir;
    /// <summary>Local position in the board root once in place: the block's cell.</summary>
    public Vector3 initPos;
    public Vector3 startPos, targetPos;
    public Quaternion startRotation = Quaternion.Identity, targetRotation = Quaternion.Identity;
    public BlockData data;
    public Tween? boomDelay;

    public float baseMoveTime = 0.1f;
    public float baseDistance = 0.135f;
    public float baseWaitTime = 0.075f;
    public bool useBubbleBlock = true;
    public GameObject? trail;

    // Trails that have been let go and wait for their delayed parking.
    private readonly List<(GameObject trail, Tween call)> _parking = new();

    // ---- direction tables -------------------------------------------------------------------

    /// <summary>Unit vector of a direction in the board's own frame; zero for anything else.</summary>
    public static Vector3 GetDirection(Direction direction) => direction.Vector();

    /// <summary>Euler angles (degrees) that turn the visual's +Z arrow onto a direction; zero for anything else.</summary>
    public static Vector3 GetRotation(Direction direction) => direction switch
    {
        Direction.down => new Vector3(90, 0, 0),
        Direction.up => new Vector3(-90, 0, 0),
        Direction.backward => new Vector3(-180, 0, 0),
        Direction.forward => Vector3.Zero,
        Direction.left => new Vector3(0, -90, 0),
        Direction.right => new Vector3(0, 90, 0),
        _ => Vector3.Zero,
    };

    /// <summary>The direction in world space, following however the board root is turned.</summary>
    public Vector3 RaycastDirection(Direction direction) => Vector3.Transform(direction.Vector(), transform.rotation);

    // ---- fly-in -----------------------------------------------------------------------------

    /// <summary>Called right after spawning at the cell: start behind the cell, against the direction, visual spun at random.</summary>
    public void SetStartAnim(BlockData data)
    {
        this.data = data;
        SetColliders(solid: false, placeHolder: false);
        Vector3 cell = data.position;
        int k = GameRandom.Range(5, 8);
        transform.position = cell - RaycastDirection(data.direction) * k;
        startPos = transform.position;
        startRotation = Quaternion.Euler(GameRandom.Range(0, 360), GameRandom.Range(0, 360), GameRandom.Range(0, 360));
        if (block != null) block.rotation = startRotation;
        targetPos = cell;
        targetRotation = Quaternion.Euler(GetRotation(data.direction));
        dir = data.direction;
        moving = false;
    }

    public void Lerp(float t)
    {
        t = Mathf.Clamp01(t);
        transform.position = startPos + (targetPos - startPos) * t;
        if (block != null) block.rotation = Quaternion.Lerp(startRotation, targetRotation, t);
    }

    /// <summary>End of the fly-in: the block is in its cell and can be tapped.</summary>
    public void Ready()
    {
        SetColliders(solid: true, placeHolder: false);
        moving = false;
        initPos = transform.localPosition;
    }

    // ---- skin -------------------------------------------------------------------------------

    public void UpdateSkin(SkinItemConfig skin)
    {
        _flash?.Kill();
        EndFlash();
        var materials = skin.skinMaterials;
        if (meshRender != null && materials.Length > 0)
        {
            Material material;
            if (materials.Length < 2) material = materials[0];
            else if (skin.isRandomMat) material = materials[GameRandom.Range(0, materials.Length)];
            else
            {
                // One tint per level, by the player's level rather than the board's.
                int i = ((games.core.PlayerDataService.Instance.currentLevel - 1) % 4 + 4) % 4;
                material = materials[i % materials.Length];
            }
            meshRender.sharedMaterial = material;
        }
        if (meshRender != null && skin.skinMesh is not null) meshRender.mesh = skin.skinMesh;
    }

    // ---- the tap rule -----------------------------------------------------------------------

    /// <summary>True when nothing lies within reach along the block's direction.</summary>
    public bool CheckMoveable() => !Physics.Raycast(transform.position, RaycastDirection(dir), CheckDistance);

    /// <summary>
    /// The tap rule, decided from what the block's ray along its direction found:
    /// <paramref name="hitDistance"/> is the distance to the nearest hit (none when the ray met
    /// nothing), <paramref name="hitPlaceHolder"/> whether that hit is a sliding block's
    /// place-holder and <paramref name="hitBlockMoving"/> whether the block hit is moving.
    /// </summary>
    public static TapOutcome DecideTap(bool moving, bool useBubbleBlock, float? hitDistance, bool hitPlaceHolder, bool hitBlockMoving)
    {
        if (moving) return TapOutcome.Ignored;
        if (useBubbleBlock)
        {
            if (hitDistance is not { } d) return TapOutcome.FlyOff;
            return d <= TouchingDistance ? TapOutcome.Nudge : TapOutcome.SlideAndKnock;
        }
        // Without nudges only blockers within reach count.
        if (hitDistance is not { } reach || reach > CheckDistance) return TapOutcome.FlyOff;
        if (hitPlaceHolder || reach - 0.5f < 0.5f || hitBlockMoving) return TapOutcome.Stay;
        return TapOutcome.PlainSlide;
    }

    /// <summary>
    /// Reacts to a tap. Returns true when the block flies off the board. <paramref name="canMove"/>
    /// is false only when the block was already moving, so the tap costs nothing.
    /// </summary>
    public bool Move(out bool canMove)
    {
        var rayDirection = RaycastDirection(dir);
        RaycastHit hit = default;
        bool found = !moving && Physics.Raycast(transform.position, rayDirection, out hit);
        float? d = found ? Vector3.Distance(transform.position, hit.point) : null;
        var hitBlock = found ? BlockOf(hit) : null;
        var outcome = DecideTap(moving, useBubbleBlock, d, found && hit.collider!.CompareTag(BlockTemplate.TempBoxTag), hitBlock != null && hitBlock.moving);

        canMove = outcome != TapOutcome.Ignored;
        switch (outcome)
        {
            case TapOutcome.Ignored:
                Debug.LogWarning("moving");
                return false;
            case TapOutcome.FlyOff:
                return FlyOff();
            case TapOutcome.Nudge:
                Flash();
                MoveToNearBlock(rayDirection, GetDirection(dir));
                // Face to face already: the knock lands at once.
                hitBlock?.Knocked();
                return false;
            case TapOutcome.SlideAndKnock:
                Flash();
                SlideAndKnock(rayDirection, hitBlock, d!.Value);
                return false;
            case TapOutcome.PlainSlide:
                ResetScale();
                Flash();
                PlainSlide(hitBlock, d!.Value - 0.5f);
                return false;
            default:
                // A tap that cannot slide still stops this block's own shake.
                ResetScale();
                Flash();
                return false;
        }
    }

    /// <summary>Slide until face to face with the blocker, knock it, slide back.</summary>
    private void SlideAndKnock(Vector3 rayDirection, BlockView? hitBlock, float d)
    {
        float moveTime = (d + 1f) * baseMoveTime;
        moving = true;
        SetupTrail();
        LeaveCell();
        var moveDirection = GetDirection(dir);
        Tweens.LocalMove(transform, initPos + (d - 0.5f) * moveDirection, moveTime).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (hitBlock != null)
            {
                hitBlock.Knocked();
                hitBlock.MoveToNearBlock(rayDirection, moveDirection);
            }
            MovingDone();
            Tweens.LocalMove(transform, initPos, moveTime).SetEase(Ease.OutQuad).OnComplete(BackInCell);
        });
    }

    /// <summary>The tap rule without nudges: a fixed-time slide of <paramref name="d"/> and a shake of the blocker.</summary>
    private void PlainSlide(BlockView? hitBlock, float d)
    {
        moving = true;
        var from = transform.localPosition;
        SetupTrail();
        LeaveCell();
        Tweens.LocalMove(transform, from + d * GetDirection(dir), PlainMoveTime).SetEase(Ease.InCubic).OnComplete(() =>
        {
            if (hitBlock != null && !hitBlock.moving)
            {
                Tweens.Kill(hitBlock.gameObject);
                hitBlock.transform.localScale = Vector3.One;
                Tweens.ShakeScale(hitBlock.transform, 0.3f, 0.2f, 10, 90, true);
                hitBlock.Flash();
            }
            MovingDone();
            Tweens.LocalMove(transform, from, PlainMoveTime).SetEase(Ease.InCubic).OnComplete(BackInCell);
        });
    }

    /// <summary>Leaves the board along the direction and switches off at the end of the flight.</summary>
    private bool FlyOff()
    {
        Debug.Log("move");
        moving = true;
        if (boxCollider != null) boxCollider.enabled = false;
        SetupTrail();
        float a = ScreenSpaceSizeTest.ScreenSpaceSize / 3f * 20f;
        float duration = Mathf.Clamp(baseMoveTime * (a + 1f) * 0.5f, 1.5f, 2.5f);
        transform.SetParent(null, true);
        var worldDirection = Vector3.Transform(GetDirection(dir), transform.rotation);
        Tweens.Move(transform, transform.position + a * worldDirection, duration).SetEase(Ease.InSine).OnComplete(() =>
        {
            MovingDone();
            gameObject.SetActive(false);
        });
        return true;
    }

    /// <summary>
    /// The nudge: a small push there and back, passed on after <see cref="baseWaitTime"/> to a
    /// touching block further along the ray, so it runs down a line and stops at the first gap.
    /// </summary>
    public void MoveToNearBlock(Vector3 rayDirection, Vector3 moveDirection)
    {
        if (moving)
        {
            Debug.LogWarning("moving");
            return;
        }
        moving = true;
        Tweens.LocalMove(transform, transform.localPosition + moveDirection * baseDistance, baseMoveTime)
            .SetEase(Ease.InQuad)
            .SetLoops(2, TweenLoop.Yoyo)
            .OnComplete(() =>
            {
                moving = false;
                transform.localPosition = initPos;
            });
        Tweens.DelayedCall(baseWaitTime, () =>
        {
            if (!Physics.Raycast(transform.position, rayDirection, out var hit, CheckDistance)) return;
            var next = BlockOf(hit);
            if (next == null || hit.distance - 0.5f >= 0.5f || next.moving) return;
            AudioManager.PlaySFX(SoundFx.cubeclick);
            next.MoveToNearBlock(rayDirection, moveDirection);
        }).SetTarget(transform);
    }

    // ---- the knock, seen and felt -------------------------------------------------------------

    // The skin's material while a flash shows a glowing copy of it.
    private Material? _flashBase;
    private Tween? _flash;

    /// <summary>The soft glow of the free-block hint.</summary>
    public static readonly Color HintGlow = new(0.45f, 0.42f, 0.30f, 1f);
    public const float HintPulseSeconds = 0.45f, HintPulseScale = 1.14f;

    /// <summary>One gentle pulse: a little larger and brighter, and back.</summary>
    public void HintPulse()
    {
        if (moving) return;
        Flash(HintPulseSeconds * 2f, HintGlow);
        var visual = block ?? transform;
        Tweens.Kill(visual);
        visual.localScale = Vector3.One;
        Tweens.Scale(visual, HintPulseScale, HintPulseSeconds).SetEase(Ease.InOutSine).SetLoops(2, TweenLoop.Yoyo).SetTarget(visual);
    }

    /// <summary>Glows warm at once and fades back to the skin: a blocked tap is seen from its first frame.</summary>
    public void Flash(float seconds = KnockFlashSeconds, Color? tint = null)
    {
        if (meshRender == null) return;
        var skin = _flashBase ?? meshRender.sharedMaterial;
        if (skin == null) return;
        _flash?.Kill();
        var glow = new Material(skin) { name = skin.name + " (knock)" };
        _flashBase = skin;
        meshRender.sharedMaterial = glow;
        var from = skin.emission;
        var to = tint ?? KnockFlash;
        _flash = Tweens.Value(1f, 0f, seconds, k => glow.emission = Color.Lerp(from, to, k))
            .SetEase(Ease.OutQuad)
            .SetTarget(this) // not the object: the moves' own kills must not cut a flash short
            .OnComplete(EndFlash);
    }

    /// <summary>Hit by a blocked block: it glows, its face shakes a little, and the hand feels it.</summary>
    public void Knocked()
    {
        Flash();
        if (block != null)
        {
            Tweens.Kill(block);
            block.localPosition = Vector3.Zero;
            Tweens.ShakePosition(block, KnockShakeSeconds, KnockShake, 14, 90f, true).SetTarget(block);
        }
        VibrateManager.Light();
    }

    /// <summary>Back to the skin's own material.</summary>
    private void EndFlash()
    {
        _flash = null;
        if (_flashBase is null) return;
        if (meshRender != null) meshRender.sharedMaterial = _flashBase;
        _flashBase = null;
    }

    // ---- bomb -------------------------------------------------------------------------------

    /// <summary>Thrown out of the board by a bomb: spins, flies sideways, shrinks away.</summary>
    public void Boom()
    {
        transform.SetParent(null, true);
        // Popped out: a glow and a kick of its size before it spins away.
        Flash(0.6f);
        Tweens.PunchScale(transform, new Vector3(0.45f), 0.3f, 6, 0.5f);
        Tweens.Rotate(transform, new Vector3(360, 360, 360), GameRandom.Range(1f, 2f))
            .SetRelative()
            .SetEase(Ease.Linear)
            .SetLoops(-1, TweenLoop.Incremental);
        float angle = GameRandom.Range(0f, MathF.PI * 2f);
        var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float r = GameRandom.Range(3f, 5f);
        moving = true;
        float flight = r * baseMoveTime + 0.5f;
        Tweens.Move(transform, transform.position + r * direction, flight).SetEase(Ease.OutQuad);
        boomDelay = Tweens.DelayedCall(0.75f * flight, () =>
        {
            boomDelay = null;
            Tweens.Scale(transform, Vector3.Zero, 0.5f).OnComplete(() =>
            {
                Tweens.Kill(gameObject);
                moving = false;
                gameObject.SetActive(false);
                transform.localScale = Vector3.One;
            });
        });
    }

    // ---- parking ----------------------------------------------------------------------------

    /// <summary>Stops everything before the pool parks the block.</summary>
    public void ResetBeforeDespawn()
    {
        boomDelay?.Kill();
        boomDelay = null;
        Tweens.Kill(gameObject);
        transform.localScale = Vector3.One;
        _flash?.Kill();
        EndFlash();
        if (block != null)
        {
            Tweens.Kill(block);
            block.localPosition = Vector3.Zero;
            block.localScale = Vector3.One;
        }
        if (trail != null)
        {
            var t = trail;
            trail = null;
            t.transform.SetParent(null, true);
            StopEmission(t);
            SimplePool.Despawn(t);
        }
        ParkOrphanedTrails();
        // A block stopped mid-slide has its place-holder still holding the old cell under the root.
        if (tempboxCollider != null && tempboxCollider.transform.parent != transform)
        {
            tempboxCollider.transform.SetParent(transform, false);
            tempboxCollider.transform.localPosition = Vector3.Zero;
            tempboxCollider.transform.localRotation = Quaternion.Identity;
        }
        SetColliders(solid: false, placeHolder: false);
    }

    // ---- trails -----------------------------------------------------------------------------

    private void SetupTrail()
    {
        var template = skinCollectionSO?.GetCurrentTrail();
        if (template == null) return;
        var t = SimplePool.Spawn(template, transform.position, Quaternion.Identity);
        t.SetActive(false);
        t.transform.SetParent(transform, false);
        t.transform.localPosition = GetDirection(dir) * -0.5f;
        t.transform.localRotation = Quaternion.Identity;
        t.SetActive(true);
        t.GetComponentInChildren<ParticleSystem>()?.Play();
        trail = t;
    }

    /// <summary>Lets the trail go where it is; its particles fade there and it is parked a second later.</summary>
    private void MovingDone()
    {
        if (trail == null) return;
        var t = trail;
        trail = null;
        t.transform.SetParent(null, true);
        StopEmission(t);
        var call = Tweens.DelayedCall(TrailParkDelay, () => DelayDeactiveTrail(t));
        _parking.Add((t, call));
    }

    private void DelayDeactiveTrail(GameObject t)
    {
        for (int i = _parking.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_parking[i].trail, t)) _parking.RemoveAt(i);
        if (t != null) SimplePool.Despawn(t);
    }

    /// <summary>
    /// Parks trails whose delayed parking was cancelled by a global animation stop: left alone
    /// they would stay out of the pool for good.
    /// </summary>
    private void ParkOrphanedTrails()
    {
        for (int i = _parking.Count - 1; i >= 0; i--)
        {
            var (t, call) = _parking[i];
            if (call.IsActive) continue;
            _parking.RemoveAt(i);
            if (t != null) SimplePool.Despawn(t);
        }
    }

    private static void StopEmission(GameObject t) => t.GetComponentInChildren<ParticleSystem>(true)?.Stop();

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>Moves the place-holder to the board root so the cell stays occupied while the block is away.</summary>
    private void LeaveCell()
    {
        SetColliders(solid: false, placeHolder: true);
        tempboxCollider?.transform.SetParent(transform.parent, true);
    }

    private void BackInCell()
    {
        moving = false;
        SetColliders(solid: true, placeHolder: false);
        tempboxCollider?.transform.SetParent(transform, true);
    }

    private void ResetScale()
    {
        Tweens.Kill(gameObject);
        transform.localScale = Vector3.One;
    }

    private void SetColliders(bool solid, bool placeHolder)
    {
        if (boxCollider != null) boxCollider.enabled = solid;
        if (tempboxCollider != null) tempboxCollider.enabled = placeHolder;
    }

    /// <summary>The block a ray hit: the collider's object hangs under it.</summary>
    private static BlockView? BlockOf(RaycastHit hit)
    {
        var parent = hit.collider?.transform.parent;
        return parent is null ? null : parent.GetComponent<BlockView>();
    }
}
