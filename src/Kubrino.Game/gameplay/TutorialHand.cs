namespace Kubrino.Game;

/// <summary>
/// The tap tutorial's hand. This object stands in the world just in front of the block it points
/// at and follows it as the board turns; the hand the player sees is a tap prompt on the interface,
/// shown and hidden with this object and put every frame on the spot where the camera sees the
/// block, with a caption that says what a tap does.
/// </summary>
public class TutorialHand : MonoBehaviour
{
    /// <summary>Where this object stands from the block's centre: a little towards the camera's side of the board.</summary>
    public static readonly Vector3 Offset = new(0f, 0f, -1.5f);

    public TutorialPrompt? prompt;
    public GameObject? caption;
    /// <summary>The camera the board is seen through.</summary>
    public Camera? cam;

    /// <summary>The block pointed at, or none.</summary>
    public BlockView? block { get; private set; }

    /// <summary>Points at <paramref name="target"/> from now on.</summary>
    public void Follow(BlockView target)
    {
        block = target;
        Place();
    }

    protected override void OnEnable()
    {
        Place();
        Show(true);
    }

    protected override void OnDisable() => Show(false);

    protected override void LateUpdate() => Place();

    private void Show(bool shown)
    {
        if (prompt != null) prompt.gameObject.SetActive(shown);
        if (caption != null) caption.SetActive(shown);
    }

    private void Place()
    {
        if (block == null) return;
        transform.position = block.transform.position + Offset;
        if (prompt != null && cam != null && VisiblePoint(block, cam) is { } p) prompt.PlaceAt(p);
    }

    /// <summary>
    /// The screen point where <paramref name="cam"/> sees <paramref name="target"/>: its centre, or
    /// else the middle of a face no other block hides; the centre when all are hidden, and null
    /// when the block is behind the camera.
    /// </summary>
    public static Vector2? VisiblePoint(BlockView target, Camera cam)
    {
        var t = target.transform;
        var centre = t.position;
        Vector2? fallback = null;
        foreach (var offset in new[] { Vector3.Zero, t.up * 0.4f, -t.right * 0.4f, t.right * 0.4f, -t.forward * 0.4f, t.forward * 0.4f, -t.up * 0.4f })
        {
            var s = cam.WorldToScreenPoint(centre + offset);
            if (s.Z <= 0f) continue;
            var p = new Vector2(s.X, s.Y);
            fallback ??= p;
            if (Physics.Raycast(cam.ScreenPointToRay(p), out var hit) && hit.collider!.GetComponentInParent<BlockView>() == target) return p;
        }
        return fallback;
    }
}
