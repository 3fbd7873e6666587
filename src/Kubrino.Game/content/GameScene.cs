namespace Kubrino.Game.Content;

/// <summary>
/// The whole playable scene: main camera with its zoom, board root, board loader with skins and
/// the camera fit, the level configuration, the HUD camera with the bomb, the tutorial prompts,
/// the session controller and the rank counter, the interface, and the audio manager with its
/// music and effects. Everything is built under one inactive root and wired before it is
/// switched on, so the session controller exists when the screen manager wakes and starts the
/// player's level; the audio manager is a root of its own, as it outlives the scene.
/// </summary>
public sealed class GameScene
{
    public const string RootName = "Game";
    public const string UiLayerName = "UI";

    /// <summary>Looking down at the board from above, in front and to the right, so three faces of every cube show.</summary>
    public static readonly Vector3 CameraEuler = new(30f, -35f, 0f);

    /// <summary>The HUD camera sits in front of the board, looking the same way, so its rays never meet a block.</summary>
    public static readonly Vector3 HudCameraPosition = new(0f, 0f, 80f);
    public const float HudCameraSize = 10f;
    /// <summary>Where the armed bomb waits on the HUD, just above its button (its depth is the drag depth).</summary>
    public static readonly Vector3 BombHome = new(-1.2f, -5.4f, 91f);

    // Zoom limits that suit the fit's 20-degree view: about four times closer, so a big board's
    // arrows read large, and a little further out.
    private const float ZoomInLimit = 5f, ZoomOutLimit = 28f;

    private GameScene(GameObject root, DataLoader loader, GamePlayManager manager, Camera camera, CameraControl zoom,
        Camera hudCamera, LevelConfigSO config, TutorialControl tutorial, GameUi ui)
    {
        Root = root;
        Loader = loader;
        Manager = manager;
        Camera = camera;
        Zoom = zoom;
        HudCamera = hudCamera;
        Config = config;
        Tutorial = tutorial;
        Ui = ui;
    }

    public GameObject Root { get; }
    public DataLoader Loader { get; }
    public GamePlayManager Manager { get; }
    public Camera Camera { get; }
    public CameraControl Zoom { get; }
    public Camera HudCamera { get; }
    public LevelConfigSO Config { get; }
    public TutorialControl Tutorial { get; }
    public GameUi Ui { get; }
    public AudioManager Audio { get; private init; } = null!;

    /// <summary>
    /// Builds and switches on the scene. <paramref name="levelText"/> defaults to the shipped
    /// "levels" asset and <paramref name="config"/> to the shipped level configuration.
    /// </summary>
    /// The scene opens straight into play of the player's current level.
    public static GameScene Build(string? levelText = null, LevelConfigSO? config = null)
    {
        levelText ??= Resources.LoadText("levels");
        config ??= LevelConfigAsset.Load();
        GameLanguage.Load(TextTableAsset.Load());
        int uiLayer = LayerMask.NameToLayer(UiLayerName);

        var root = new GameObject(RootName);
        root.SetActive(false);

        var camObject = Child("Main Camera", root.transform);
        camObject.tag = Tags.MainCamera;
        camObject.transform.rotation = Quaternion.Euler(CameraEuler);
        var cam = camObject.AddComponent<Camera>();
        cam.cullingMask = ~(1 << uiLayer);
        var zoom = camObject.AddComponent<CameraControl>();
        zoom.cam = cam;
        zoom.zoomOutMin = zoom.currZoomOutMin = ZoomInLimit;
        zoom.zoomOutMax = ZoomOutLimit;

        var board = Child("Board", root.transform).transform;
        zoom.focus = board;
        var skins = SkinCollectionAsset.Load();
        var template = BlockTemplate.Build(skins);

        var sizing = Child("ScreenSpaceSize", root.transform).AddComponent<ScreenSpaceSizeTest>();
        sizing.cam = cam;

        var loader = Child("DataLoader", root.transform).AddComponent<DataLoader>();
        loader.txt = levelText is null ? null : new TextAsset("levels", levelText);
        loader.blockTemplate = template;
        loader.root = board;
        loader.skinCollection = skins;
        loader.sizing = sizing;
        loader.cam = cam;

        var hudObject = Child("HUD Camera", root.transform);
        hudObject.transform.position = HudCameraPosition;
        var hud = hudObject.AddComponent<Camera>();
        hud.orthographic = true;
        hud.orthographicSize = HudCameraSize;
        hud.cullingMask = 1 << uiLayer;
        hud.clearFlags = CameraClearFlags.Depth;
        hud.depth = 1f;
        var bomb = BuildBomb(hudObject.transform, uiLayer);
        var blast = BuildBlast(root.transform);
        var blastFlash = BuildBlastFlash(root.transform);

        var tutorial = Child("Tutorial", root.transform).AddComponent<TutorialControl>();

        var manager = Child("GamePlayManager", root.transform).AddComponent<GamePlayManager>();
        manager.camera = cam;
        manager.camera2D = hud;
        manager.dataLoader = loader;
        manager.levelConfig = config;
        manager.skinCollection = skins;
        manager.tutorial = tutorial;
        manager.targetTransform = board;
        manager.cameraTransform = cam.transform;
        manager.boomAnim = bomb;
        manager.boomFx = blast;
        manager.boomFlash = blastFlash;
        manager.yOffset = 1f;
        var rank = Child("RankManager", root.transform).AddComponent<RankManager>();

        // Last: the screen manager starts the level when it wakes, and everything above is awake by then.
        var ui = GameUiLayout.Build(config, root.transform, skins);
        manager.gameplayScreen = ui.hud;
        manager.moveNoti = ui.moveNoti;
        tutorial.gameplayScreen = ui.hud;
        if (ui.manager.winPopup != null) ui.manager.winPopup.skinCollection = skins;
        if (ui.tutorial is { } prompts) TutorialLayout.Wire(tutorial, prompts, ui.hud, cam, hud, board, bomb, manager);
        FrameBoardInHud(sizing, ui.hud);
        WireRank(rank, ui);
        KeyboardLayout.Build(root.transform, manager, ui, zoom, cam, loader, board);

        var audio = GameAudio.Build();

        root.SetActive(true);
        return new GameScene(root, loader, manager, cam, zoom, hud, config, tutorial, ui) { Audio = audio };
    }

    /// <summary>The camera fit keeps every board inside the space the HUD leaves free.</summary>
    private static void FrameBoardInHud(ScreenSpaceSizeTest sizing, UIGamePlayScreen hud)
    {
        sizing.boardArea = hud.boardArea;
        sizing.bottomClearance = hud.GetComponent<BannerClearance>();
    }

    /// <summary>The rank counter drives the rank bar the play view carries.</summary>
    private static void WireRank(RankManager rank, GameUi ui) =>
        rank.uiPlayerRank = ui.hud.GetComponentsInChildren<UIPlayerRank>(includeInactive: true).FirstOrDefault();

    /// <summary>A new object under <paramref name="parent"/>; under the inactive root its components wait to wake.</summary>
    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The bomb: a dark ball a tenth of a unit across (the controller scales it up) with an orange
    /// fuse, the collider the HUD ray looks for, and two animation states: a slow turn while it
    /// waits and a wobble while it is dragged.
    /// </summary>
    private static GameObject BuildBomb(Transform parent, int uiLayer)
    {
        var bomb = Child("Boom", parent);
        bomb.transform.position = BombHome;
        bomb.transform.localScale = new Vector3(16f);
        var body = Child("Body", bomb.transform);
        body.tag = GamePlayManager.BoomTag;
        body.transform.localScale = new Vector3(0.1f);
        body.AddComponent<BoxCollider>();
        Part(body, "Ball", Ball, new Color(0.18f, 0.18f, 0.24f), Vector3.Zero, 1f, uiLayer);
        Part(body, "Fuse", Mesh.Cube, new Color(0.96f, 0.55f, 0.2f), new Vector3(0f, 0.55f, 0f), 0.22f, uiLayer);
        var animator = bomb.AddComponent<Animator>();
        var turn = body.transform;
        animator.AddState("ready", 2f, loop: true, pose: (_, t) => turn.localRotation = Quaternion.Euler(0f, t * 360f, 12f));
        animator.AddState("idle_move", 0.4f, loop: true,
            pose: (_, t) => turn.localRotation = Quaternion.Euler(0f, 0f, 15f * MathF.Sin(t * 2f * MathF.PI)));
        bomb.SetActive(false);
        return bomb;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 at, float size, int layer)
    {
        var part = Child(name, parent.transform);
        part.layer = layer;
        part.transform.localPosition = at;
        part.transform.localScale = new Vector3(size);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = new Material(name, color);
    }

    private static Mesh? _ball;

    /// <summary>A unit-diameter ball of 16 slices and 10 rings.</summary>
    private static Mesh Ball => _ball ??= BuildBall(16, 10);

    private static Mesh BuildBall(int slices, int rings)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, polar = v * MathF.PI;
            for (int s = 0; s <= slices; s++)
            {
                float u = s / (float)slices, azimuth = u * 2f * MathF.PI;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2(u, v));
            }
        }
        var triangles = new List<int>();
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + row;
                triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        var mesh = new Mesh { name = "Ball" };
        mesh.Set(vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray());
        return mesh;
    }

    /// <summary>A warm, unlit, see-through ball, hidden until a bomb goes off.</summary>
    private static MeshRenderer BuildBlastFlash(Transform parent)
    {
        var go = Child("BoomFlash", parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Ball;
        renderer.sharedMaterial = new Material("BoomFlash", new Color(1f, 0.86f, 0.55f, 0f)) { lit = false, emission = new Color(0.4f, 0.25f, 0.05f) };
        go.SetActive(false);
        return renderer;
    }

    private static ParticleSystem BuildBlast(Transform parent)
    {
        var fx = Child("BoomFx", parent).AddComponent<ParticleSystem>();
        fx.playOnAwake = false;
        fx.loop = false;
        fx.duration = 0.3f;
        fx.burstCount = 110;
        fx.startSpeed = 7f;
        fx.startLifetime = 0.9f;
        fx.startSize = 0.32f;
        fx.gravity = 2f;
        fx.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        fx.endColor = new Color(0.9f, 0.25f, 0.1f, 0f);
        return fx;
    }
}
