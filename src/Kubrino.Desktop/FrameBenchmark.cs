using Stopwatch = System.Diagnostics.Stopwatch;
using Kubrino.Game;
using Raylib_cs;
using GpuMesh = Raylib_cs.Mesh;
using GpuTexture = Raylib_cs.Texture2D;

namespace Kubrino.Desktop;

/// <summary>
/// Frame cost of the game beside two bare raylib loops over the same cubes with the same shader,
/// textures and matrices, and no engine, no game and no UI: one draws every cube with its own
/// DrawMesh, the other the merged visible surface the game's renderer draws. The game is timed
/// with and without its batching too. Rounds alternate so that every side sees the same machine
/// load; each side reports the median of its rounds' mean frame times. Before them a minute of
/// play is timed frame by frame from the start of the level, over the free-block hint's moment: its
/// median, 99th percentile and worst frame show a stall that a mean would hide. The level's intro
/// card is closed first, and no figure is reported when no board is drawn.
/// </summary>
internal static class FrameBenchmark
{
    private struct Draw
    {
        public GpuMesh mesh;
        public GpuTexture texture;
        public Vector4 tint;
        public Vector3 emission;
        public bool lit;
        public Vector4 texST;
        public Matrix4x4 model;
    }

    /// <summary>Game time of the play run, long enough to include the free-block hint's moment (20 s into a level) with room on both sides.</summary>
    public const float PlaySeconds = 60f;
    private const float FrameSeconds = 1f / 60f;
    // At most this many frames for the level to come into play, its intro card closed.
    private const int ReadyFrames = 1200;

    /// <param name="gameFrame">One whole game frame: engine step, scene and interface drawing, between BeginDrawing and EndDrawing.</param>
    /// <param name="sceneOnlyFrame">The same without the interface, to show what the interface costs.</param>
    /// <summary>
    /// Steps until the board is in play, closing a level's intro card as its OK button would; why
    /// not, when it never comes.
    /// </summary>
    private static string? WaitForPlay(Action gameFrame)
    {
        var session = GamePlayManager.Instance;
        for (int i = 0; i < ReadyFrames && !(session is { IsDoneLoadLevel: true } && !CardShown()); i++)
        {
            if (UIManager.Instance?.limitLevelScreen is { IsShown: true } card) card.OKClick();
            Frame(gameFrame);
        }
        int onBoard = BlocksOnBoard();
        if (session is { IsDoneLoadLevel: true } && onBoard > 0 && !CardShown()) return null;
        return $"the level did not come into play within {ReadyFrames} frames ({onBoard} blocks on the board{(CardShown() ? ", a card still over it" : "")})";
    }

    /// <returns>The exit code: a failure, with no figure reported, when no board was drawn.</returns>
    public static int Run(Action gameFrame, Action sceneOnlyFrame, SceneRenderer renderer, int rounds, int framesPerRound)
    {
        Raylib.SetTargetFPS(0);
        // The board, not a card over it: a level's intro card (the first limited level's
        // announcement) is closed as its OK button would close it, and the timing waits for play.
        if (WaitForPlay(gameFrame) is { } notInPlay) return Refuse(notInPlay);
        var session = GamePlayManager.Instance!;
        // Warm up: caches filled, JIT done.
        for (int i = 0; i < 120; i++) Frame(gameFrame);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Every frame of a stretch of play timed on its own: a stall shows in the worst frame, not in a mean.
        var play = new List<double>((int)(PlaySeconds / FrameSeconds));
        int hintsBefore = session.HintsShown;
        double worst = 0, hintAt = -1, hintFrame = 0;
        int worstFrame = 0;
        var clock = new Stopwatch();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < (int)MathF.Round(PlaySeconds / FrameSeconds); i++)
        {
            clock.Restart();
            Frame(gameFrame);
            double ms = clock.Elapsed.TotalMilliseconds;
            play.Add(ms);
            if (ms > worst) (worst, worstFrame) = (ms, i);
            if (hintAt < 0 && session.HintsShown > hintsBefore) (hintAt, hintFrame) = (session.playTime, ms);
        }
        collections = GC.CollectionCount(0) - collections;
        var sortedPlay = play.OrderBy(v => v).ToList();
        double playMedian = Median(sortedPlay), p99 = sortedPlay[Math.Clamp((int)Math.Ceiling(0.99 * sortedPlay.Count) - 1, 0, sortedPlay.Count - 1)];
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: {0:F0} s of play ({1} frames from {2:F1} s into the level): median {3:F3} ms, 99th percentile {4:F3} ms, "
            + "worst {5:F3} ms at {6:F2} s into the level ({7:F2}x the median); {9} frames over twice the median; {10} collections; {8}",
            PlaySeconds, play.Count, session.playTime - PlaySeconds, playMedian, p99, worst,
            session.playTime - PlaySeconds + (worstFrame + 1) * FrameSeconds, worst / playMedian,
            hintAt >= 0 ? string.Format(inv, "the free-block hint came at {0:F2} s, in a frame of {1:F3} ms", hintAt, hintFrame) : "no free-block hint came",
            play.Count(ms => ms > 2 * playMedian), collections));
        // Where the slow frames fall: at the same moments run after run they are the game's, scattered they are the machine's.
        var slow = Enumerable.Range(0, play.Count).Where(i => play[i] > 2 * playMedian).OrderByDescending(i => play[i]).Take(12)
            .Select(i => string.Format(inv, "{0:F1} ms at {1:F2} s", play[i], session.playTime - PlaySeconds + (i + 1) * FrameSeconds));
        Debug.Log("Kubrino: frame benchmark: slowest frames over twice the median: " + string.Join(", ", slow));

        using var shader = new LitShader();
        using var meshes = new MeshCache();
        using var textures = new TextureCache();
        var cam = Camera.main!;
        var projection = Matrix4x4.Transpose(cam.projectionMatrix);
        var view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        var background = (Color32)cam.backgroundColor;
        var draws = Snapshot(cam, meshes, textures);
        using var batcher = new CubeBatcher();
        batcher.Prepare();
        var surfaces = new List<Draw>();
        batcher.Draw(cam, (m, gpu, model) => surfaces.Add(Surface(m, gpu, model, textures)));
        if (draws.Count == 0 || batcher.CubeCount == 0)
            return Refuse($"no board is drawn ({draws.Count} mesh draws, {batcher.CubeCount} resting cubes)");
        Debug.Log($"Kubrino: frame benchmark over {draws.Count} mesh draws ({MeshRenderer.All.Count} renderers in the scene; "
            + $"{batcher.CubeCount} resting cubes merged into {surfaces.Count} draws of {batcher.TriangleCount / 2} visible faces), {rounds} rounds of {framesPerRound} frames");

        var game = new List<double>();
        var gamePerObject = new List<double>();
        var sceneOnly = new List<double>();
        var bare = new List<double>();
        var bareBatched = new List<double>();
        bool batching = renderer.Batching;
        for (int r = 0; r < rounds; r++)
        {
            renderer.Batching = batching;
            game.Add(Measure(() => Frame(gameFrame), framesPerRound));
            sceneOnly.Add(Measure(() => Frame(sceneOnlyFrame), framesPerRound));
            renderer.Batching = false;
            gamePerObject.Add(Measure(() => Frame(gameFrame), framesPerRound));
            bare.Add(Measure(() => BareFrame(shader, draws, projection, view, background, renderer), framesPerRound));
            bareBatched.Add(Measure(() => BareFrame(shader, surfaces, projection, view, background, renderer), framesPerRound));
        }
        renderer.Batching = batching;
        double step = Measure(() => Engine.Step(1f / 60f), framesPerRound);
        double prepare = Measure(() => renderer.Batcher.Prepare(), framesPerRound);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < framesPerRound; i++) Frame(gameFrame);
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / framesPerRound;
        double g = Median(game), s = Median(sceneOnly), p = Median(gamePerObject), b = Median(bare), bb = Median(bareBatched);
        Debug.Log(string.Format(inv, "Kubrino: frame benchmark: engine step alone {0:F3} ms/frame, sorting the scene into batches {1:F3} ms/frame; a game frame allocates {2} bytes", step, prepare, allocated));
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: game {0:F3} ms/frame, game without its interface {1:F3}, game drawing each object {2:F3}, "
            + "bare per-cube drawing {3:F3}, bare batched drawing {4:F3} ms/frame",
            g, s, p, b, bb));
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark ratios to the bare per-cube drawing: game {0:F3}, game without its interface {1:F3}, "
            + "game drawing each object {2:F3}, bare batched drawing {3:F3}; game to bare batched drawing {4:F3}",
            g / b, s / b, p / b, bb / b, g / bb));
        return Program.ExitOk;
    }

    /// <summary>
    /// The frame cost of each win effect (<c>--effect-benchmark</c>): game frames on the board with
    /// the effect playing beside the same frames without any, in alternating rounds. Each side is
    /// stepped into its rounds the same way (the effect restarted and run for a while first, so the
    /// timing falls in its fullest stretch rather than its first burst); each reports the median of
    /// its rounds' mean frame times, and the effect its most live particles.
    /// </summary>
    public static int RunEffects(Action gameFrame, int rounds, int framesPerRound, int leadFrames)
    {
        Raylib.SetTargetFPS(0);
        if (WaitForPlay(gameFrame) is { } notInPlay) return Refuse(notInPlay);
        var session = GamePlayManager.Instance!;
        int onBoard = BlocksOnBoard();
        var wins = session.skinCollection?.wins.Where(w => w.effectTemplate != null).ToList() ?? [];
        if (wins.Count == 0) return Refuse("the skin collection has no win effect");
        for (int i = 0; i < 120; i++) Frame(gameFrame);

        var effects = wins.Select(w =>
        {
            var fx = EngineObject.Instantiate(w.effectTemplate!, Vector3.Zero, Quaternion.Identity);
            GamePlayManager.PlaceWinEffect(fx, w.offset);
            fx.SetActive(false);
            return fx;
        }).ToList();
        var times = new List<double>[effects.Count + 1];
        for (int e = 0; e < times.Length; e++) times[e] = new List<double>();
        var peak = new int[effects.Count];
        for (int r = 0; r < rounds; r++)
        {
            for (int e = 0; e <= effects.Count; e++)
            {
                var fx = e > 0 ? effects[e - 1] : null;
                var systems = fx?.GetComponentsInChildren<ParticleSystem>(true) ?? [];
                if (fx != null)
                {
                    fx.SetActive(true);
                    foreach (var ps in systems) { ps.Clear(); ps.Play(); }
                }
                for (int i = 0; i < leadFrames; i++) Frame(gameFrame);
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < framesPerRound; i++)
                {
                    Frame(gameFrame);
                    if (fx != null) peak[e - 1] = Math.Max(peak[e - 1], systems.Sum(ps => ps.particleCount));
                }
                times[e].Add(clock.Elapsed.TotalMilliseconds / framesPerRound);
                if (fx != null)
                {
                    foreach (var ps in systems) ps.Stop(clear: true);
                    fx.SetActive(false);
                }
            }
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double none = Median(times[0]);
        Debug.Log(string.Format(inv, "Kubrino: effect benchmark over {0} blocks, {1} rounds of {2} frames after {3} lead frames: no effect {4:F3} ms/frame",
            onBoard, rounds, framesPerRound, leadFrames, none));
        for (int e = 0; e < effects.Count; e++)
        {
            double t = Median(times[e + 1]);
            Debug.Log(string.Format(inv, "Kubrino: effect benchmark: {0} ({1}): {2:F3} ms/frame, {3:F3}x the frame without it, at most {4} particles",
                wins[e].id, wins[e].effect, t, t / none, peak[e]));
        }
        foreach (var fx in effects) EngineObject.Destroy(fx);
        return Program.ExitOk;
    }

    private static int Refuse(string why)
    {
        Debug.LogError("Kubrino: frame benchmark: " + why + "; no figure is reported");
        return Program.ExitFailed;
    }

    private static bool CardShown() => UIManager.Instance?.limitLevelScreen is { IsShown: true };

    private static int BlocksOnBoard()
    {
        var loader = GamePlayManager.Instance?.dataLoader;
        return loader is null ? 0 : loader.GetBlocks().Count(b => b.gameObject.activeInHierarchy);
    }

    private static Draw Surface(Kubrino.Platform.Material m, GpuMesh gpu, Matrix4x4 model, TextureCache textures)
    {
        var c = m.color;
        var e = m.emission;
        return new Draw
        {
            mesh = gpu,
            texture = textures.Get(m.mainTexture, 0),
            tint = new Vector4(c.r, c.g, c.b, c.a),
            emission = new Vector3(e.r, e.g, e.b),
            lit = m.lit,
            texST = m.mainTextureST,
            model = Matrix4x4.Transpose(model),
        };
    }

    private static void Frame(Action gameFrame)
    {
        Raylib.BeginDrawing();
        gameFrame();
        Raylib.EndDrawing();
    }

    private static double Measure(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static List<Draw> Snapshot(Camera cam, MeshCache meshes, TextureCache textures)
    {
        var list = new List<Draw>();
        foreach (var mr in MeshRenderer.All)
        {
            if (!mr.isVisible || !cam.DrawsLayer(mr.gameObject.layer)) continue;
            if (!meshes.TryGet(mr.mesh!, 0, out var gpu)) continue;
            var m = mr.sharedMaterial!;
            var c = m.color;
            var e = m.emission;
            list.Add(new Draw
            {
                mesh = gpu,
                texture = textures.Get(m.mainTexture, 0),
                tint = new Vector4(c.r, c.g, c.b, c.a),
                emission = new Vector3(e.r, e.g, e.b),
                lit = m.lit,
                texST = m.mainTextureST,
                model = Matrix4x4.Transpose(mr.transform.localToWorldMatrix),
            });
        }
        return list;
    }

    private static void BareFrame(LitShader shader, List<Draw> draws, Matrix4x4 projection, Matrix4x4 view, Color32 background, SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        Rlgl.ClearColor(background.r, background.g, background.b, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        var projection2D = Rlgl.GetMatrixProjection();
        var modelview2D = Rlgl.GetMatrixModelview();
        shader.SetLight(renderer.LightDirection, renderer.LightColor, renderer.Ambient);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        foreach (var d in draws)
        {
            shader.SetSurface(d.tint, d.emission, d.lit, d.texST, d.texture);
            Raylib.DrawMesh(d.mesh, shader.Material, d.model);
        }
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelview2D);
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
