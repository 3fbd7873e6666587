namespace Kubrino.Game;

/// <summary>
/// The keyboard's focus: a glowing frame around one block the player can see. Tab steps through
/// the blocks whose centre the camera sees unhidden, nearest the board's centre on screen first;
/// the order is taken afresh at every step, so it follows the board as it turns. The frame follows
/// its block (turning, bumping) and goes when the block leaves or play stops.
/// </summary>
public class FocusRing : MonoBehaviour
{
    /// <summary>How much the frame swells and shrinks, and how fast, so that it catches the eye.</summary>
    public const float Pulse = 0.04f, PulsePerSecond = 1.5f;

    public Camera? cam;
    public DataLoader? loader;
    /// <summary>The board root: its point on screen is the centre the order starts from.</summary>
    public Transform? board;
    /// <summary>The frame's renderer, on a child so that its own pose is free.</summary>
    public MeshRenderer? frame;
    /// <summary>Set every frame by the keyboard: play is up, so the frame may show.</summary>
    public bool show;

    public BlockView? focused { get; private set; }

    /// <summary>The focused block's centre on screen, in pixels.</summary>
    public Vector2? ScreenPoint => focused != null && cam != null ? Flat(cam.WorldToScreenPoint(Centre(focused))) : null;

    /// <summary>The blocks the player can see now, nearest <paramref name="from"/> (else the board's centre) first.</summary>
    public List<BlockView> VisibleBlocks(Vector2? from = null)
    {
        var seen = new List<(BlockView block, float distance)>();
        if (cam == null || loader == null) return [];
        var centre = from ?? (board != null ? Flat(cam.WorldToScreenPoint(board.position)) : new Vector2(cam.pixelWidth, cam.pixelHeight) * 0.5f);
        foreach (var b in loader.GetBlocks())
        {
            if (b == null || !b.gameObject.activeInHierarchy || b.moving) continue;
            var at3 = cam.WorldToScreenPoint(Centre(b));
            var at = Flat(at3);
            if (at3.Z <= 0f || at.X < 0f || at.Y < 0f || at.X > cam.pixelWidth || at.Y > cam.pixelHeight) continue;
            if (!Physics.Raycast(cam.ScreenPointToRay(at), out var hit) || hit.collider!.GetComponentInParent<BlockView>() != b) continue;
            seen.Add((b, Vector2.Distance(at, centre)));
        }
        // Ties (a symmetric board) keep the loader's order, so a step is the same every time.
        return seen.OrderBy(s => s.distance).Select(s => s.block).ToList();
    }

    /// <summary>Moves the focus to the next (<paramref name="direction"/> 1) or previous (-1) visible block; the first step takes the nearest.</summary>
    public BlockView? Step(int direction)
    {
        var order = VisibleBlocks();
        if (order.Count == 0) return focused = null;
        int at = focused != null ? order.IndexOf(focused) : -1;
        int next = at < 0 ? (direction >= 0 ? 0 : order.Count - 1) : ((at + direction) % order.Count + order.Count) % order.Count;
        return focused = order[next];
    }

    /// <summary>After <paramref name="gone"/> has left: the focus goes to the visible block nearest where it was.</summary>
    public BlockView? FocusNearest(Vector2 where, BlockView gone)
    {
        focused = VisibleBlocks(where).FirstOrDefault(b => b != gone);
        return focused;
    }

    public void Clear() => focused = null;

    protected override void LateUpdate()
    {
        if (focused != null && !focused.gameObject.activeInHierarchy) focused = null;
        bool visible = show && focused != null;
        if (frame != null && frame.gameObject.activeSelf != visible) frame.gameObject.SetActive(visible);
        if (!visible) return;
        var pose = focused!.block ?? focused.transform;
        var t = frame!.transform;
        t.position = pose.position;
        t.rotation = pose.rotation;
        float swell = 1f + Pulse * MathF.Sin(Time.unscaledTime * PulsePerSecond * 2f * MathF.PI);
        t.localScale = pose.lossyScale * swell;
    }

    private static Vector3 Centre(BlockView b) => (b.block ?? b.transform).position;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
