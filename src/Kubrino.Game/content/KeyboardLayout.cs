namespace Kubrino.Game.Content;

/// <summary>
/// Keyboard play in the scene: the focus ring (a bright frame drawn around the focused block) and
/// the component that reads the keys, wired to the session, the zoom, the HUD's booster buttons
/// and each pop-up's main button. Enter never starts a video: where a pop-up offers one, its main
/// button is the choice that goes on without it.
/// </summary>
internal static class KeyboardLayout
{
    public static readonly Color RingColour = new(1f, 0.86f, 0.25f, 1f);
    /// <summary>The frame's outer size, in block sizes, and the thickness of its bars.</summary>
    public const float RingSize = 1.16f, RingBar = 0.08f;

    internal static KeyboardPlay Build(Transform root, GamePlayManager session, GameUi ui, CameraControl zoom, Camera cam, DataLoader loader, Transform board)
    {
        var go = new GameObject("Keyboard");
        go.transform.SetParent(root, false);
        var ring = go.AddComponent<FocusRing>();
        ring.cam = cam;
        ring.loader = loader;
        ring.board = board;
        var frame = new GameObject("FocusRing");
        frame.transform.SetParent(go.transform, false);
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.mesh = FrameMesh;
        renderer.sharedMaterial = new Material("FocusRing", RingColour);
        frame.SetActive(false);
        ring.frame = renderer;

        var keys = go.AddComponent<KeyboardPlay>();
        keys.session = session;
        keys.ui = ui.manager;
        keys.zoom = zoom;
        keys.ring = ring;
        var hud = ui.hud;
        keys.bombButton = Named(hud, "BoomBooster").FirstOrDefault();
        keys.boosters = [.. Named(hud, "BoomBooster"), .. Named(hud, "TimeBooster"), .. Named(hud, "MoveBooster")];

        var m = ui.manager;
        // Topmost first, as the canvas draws them.
        Popup(keys, m.limitLevelScreen, "OkButton");
        Popup(keys, m.ratingScreen, "RateButton");
        Popup(keys, m.privacyScreen, "CloseButton");
        Popup(keys, m.settingScreen, "ResumeButton");
        Popup(keys, m.skinningScreen, "BackButton");
        Popup(keys, m.levelSelectionScreen, "BackButton");
        Popup(keys, m.noInternetScreen);
        Popup(keys, m.breakSessionScreen, "ContinueButton");
        Popup(keys, m.loseScreen, "RetryButton");
        Popup(keys, m.winPopup, "ContinueButton", "GetNormalButton", "LoseBoxButton");
        Popup(keys, m.mainScreen, "PlayButton");
        return keys;
    }

    private static void Popup(KeyboardPlay keys, ScreenBase? screen, params string[] main)
    {
        if (screen == null) return;
        keys.popups.Add((screen, main.SelectMany(n => Named(screen, n)).ToArray()));
    }

    private static IEnumerable<Button> Named(Component under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.name == name);

    private static Mesh? _frame;

    /// <summary>The twelve edges of a cube as square bars, centred on the origin.</summary>
    internal static Mesh FrameMesh => _frame ??= BuildFrame(RingSize, RingBar);

    private static Mesh BuildFrame(float size, float bar)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        var unit = Mesh.Cube;
        float h = (size - bar) * 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int a = -1; a <= 1; a += 2)
                for (int b = -1; b <= 1; b += 2)
                {
                    // A bar along one axis, at one of the four corners across it.
                    Vector3 centre, extent;
                    switch (axis)
                    {
                        case 0: centre = new(0f, a * h, b * h); extent = new(size, bar, bar); break;
                        case 1: centre = new(a * h, 0f, b * h); extent = new(bar, size, bar); break;
                        default: centre = new(a * h, b * h, 0f); extent = new(bar, bar, size); break;
                    }
                    int first = v.Count;
                    foreach (var p in unit.vertices) v.Add(centre + p * extent);
                    n.AddRange(unit.normals);
                    uv.AddRange(unit.uv);
                    foreach (var i in unit.triangles) tri.Add(first + i);
                }
        var mesh = new Mesh { name = "FocusRing" };
        mesh.Set(v.ToArray(), n.ToArray(), uv.ToArray(), tri.ToArray());
        return mesh;
    }
}
