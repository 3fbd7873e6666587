using Kubrino.Game;

namespace Kubrino.Game.Content;

/// <summary>
/// Lets the board be played without the session controller: builds a level at start and sends a
/// tap (finger up within 10 pixels of where it went down) to the block under it. The left and
/// right arrow keys step through the levels.
/// </summary>
public class BoardClickDriver : MonoBehaviour
{
    private const float TapSlop = 10f;
    public DataLoader? loader;
    /// <summary>Level number built at start; 0 builds nothing.</summary>
    public int startLevel = 1;

    private readonly Dictionary<int, Vector2> _downAt = new();

    protected override void Start()
    {
        if (startLevel >= 1) Build(() => loader!.Load(startLevel - 1, false, null));
    }

    protected override void Update()
    {
        if (loader == null) return;
        if (Input.GetKeyDown(Key.Right)) Build(() => loader.Move(1));
        if (Input.GetKeyDown(Key.Left)) Build(() => loader.Move(-1));
        foreach (var touch in Input.touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    _downAt[touch.fingerId] = touch.position;
                    break;
                case TouchPhase.Ended:
                    if (_downAt.Remove(touch.fingerId, out var from) && Vector2.Distance(from, touch.position) <= TapSlop) Tap(touch.position);
                    break;
                case TouchPhase.Canceled:
                    _downAt.Remove(touch.fingerId);
                    break;
            }
        }
    }

    /// <summary>Casts from the camera through <paramref name="screenPoint"/> and moves the block hit, if any.</summary>
    public BlockView? Tap(Vector2 screenPoint)
    {
        var cam = loader?.cam;
        if (cam == null) return null;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPoint), out var hit)) return null;
        var parent = hit.collider!.transform.parent;
        var view = parent is null ? null : parent.GetComponent<BlockView>();
        view?.Move(out _);
        return view;
    }

    private static void Build(Action build)
    {
        try { build(); }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // Already logged with its line number; the scene keeps running without a board.
        }
    }
}
