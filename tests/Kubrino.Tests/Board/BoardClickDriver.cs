using System.Numerics;
using Kubrino.Game;
using Kubrino.Game.Content;
using Kubrino.Platform;

namespace Kubrino.Tests.Board;

/// <summary>
/// Lets the board be played without the session controller: builds a level at start and sends a
/// tap, by the session's own tap rule, to the block under it, found the way the session finds it.
/// The left and right arrow keys step through the levels.
/// </summary>
internal sealed class BoardClickDriver : MonoBehaviour
{
    /// <summary>The board scene with the driver on its loader; <paramref name="startLevel"/> is built on the first frame (0: none).</summary>
    public static DataLoader Build(string? levelText, int startLevel)
    {
        var loader = BoardScene.Build(levelText);
        var driver = loader.gameObject.AddComponent<BoardClickDriver>();
        driver.loader = loader;
        driver.startLevel = startLevel;
        return loader;
    }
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
                    if (_downAt.Remove(touch.fingerId, out var from) && GamePlayManager.IsTap(from, touch.position)) Tap(touch.position);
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
        var view = hit.collider!.GetComponentInParent<BlockView>();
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
