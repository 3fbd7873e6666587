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
    /// <summary>
    /// Holds what one draw needs, looked up in advance so that the bare loops time drawing and no
    /// lookups. The model matrix is already transposed for raylib.
    /// </summary>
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

    /// <summary>
    /// The names of the methods the runtime compiles, from its own events, so that the frame log
    /// can say what a frame that compiled code compiled. Only made when the frame log is asked for.
    /// </summary>
    private sealed class CompiledMethods : System.Diagnostics.Tracing.EventListener
    {
        public readonly System.Collections.Concurrent.ConcurrentQueue<(DateTime at, string name)> names = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName is not "MethodJittingStarted_V1" || e.Payload is not { Count: >= 6 } p) return;
            names.Enqueue((e.TimeStamp.ToUniversalTime(), $"{p[4]}:{p[5]}"));
        }
    }

    /// <summary>Where one frame of the play run went, step by step, and what the game did in it.</summary>
    private struct PlayFrame
    {
        public double total, step, tap, sort, rebuild, upload, scene, ui, present;
        public int rebuilds, collections;
        /// <summary>Methods the runtime compiled on the main thread in this frame, and the time it took.</summary>
        public int compiled;
        public double compileMs;
        public DateTime startedAt, endedAt;
        /// <summary>The interface: drawn from its kept texture, drawn into it first (wholly or its changed items), or drawn shape by shape.</summary>
        public char ui_mode;
        public string? what;
    }

    // The minute's play, in seconds from its start: taps on free blocks the player sees (each one
    // flies off), two blocked taps (a slide and a knock), and turns of the board. The last block
    // leaves at 26 s, so the hint comes 20 s later, at 46 s, with the board still.
    private static readonly float[] FreeTaps = [2f, 6f, 10f, 14f, 18f, 22f, 26f];
    private static readonly float[] BlockedTaps = [31f, 38f];
    private static readonly (float from, float to, Vector2 drag)[] Turns =
        [(4f, 4.5f, new(6f, 0f)), (12f, 12.5f, new(0f, 5f)), (20f, 21f, new(-4f, 2f)), (34f, 35f, new(3f, -3f)), (54f, 55f, new(-5f, 0f))];

    /// <summary>Whether a scripted moment falls in the frame ending at <paramref name="t"/>.</summary>
    private static bool At(float moment, float t) => moment > t - FrameSeconds * 0.5f && moment <= t + FrameSeconds * 0.5f;

    private static readonly BoardCells Cells = new();

    /// <summary>A block the player sees, free or blocked, nearest the middle of the screen; null when none.</summary>
    private static BlockView? PickBlock(GamePlayManager session, bool free)
    {
        var blocks = session.dataLoader?.GetBlocks();
        var cam = Camera.main;
        if (blocks is null || cam is null || !Cells.Build(blocks)) return null;
        var eye = Cells.ToCell(cam.transform.position);
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        BlockView? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in blocks)
        {
            if (b == null || !b.gameObject.activeInHierarchy || b.moving || Cells.IsFree(b) != free || !Cells.Sees(b, eye)) continue;
            var sp = cam.WorldToScreenPoint(b.transform.position);
            if (sp.Z <= 0f) continue;
            float d = Vector2.Distance(new Vector2(sp.X, sp.Y), middle);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <param name="step">One engine step.</param>
    /// <param name="drawScene">The scene's drawing, between BeginDrawing and EndDrawing.</param>
    /// <param name="drawInterface">The interface's drawing over it.</param>
    /// <returns>The exit code: a failure, with no figure reported, when no board was drawn.</returns>
    public static int Run(Action step, Action drawScene, Action drawInterface, SceneRenderer renderer, UiRenderer ui, int rounds, int framesPerRound)
    {
        Action gameFrame = () => { step(); drawScene(); drawInterface(); };
        Action sceneOnlyFrame = () => { step(); drawScene(); };
        Raylib.SetTargetFPS(0);
        // The board, not a card over it: a level's intro card (the first limited level's
        // announcement) is closed as its OK button would close it, and the timing waits for play.
        if (WaitForPlay(gameFrame) is { } notInPlay) return Refuse(notInPlay);
        var session = GamePlayManager.Instance!;
        // Warm up: caches filled, JIT done.
        for (int i = 0; i < 120; i++) Frame(gameFrame);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Every frame of a minute of play timed on its own and split into its steps: a stall shows
        // in the worst frame, not in a mean, and its split says whose it is.
        int frameCount = (int)MathF.Round(PlaySeconds / FrameSeconds);
        var play = new PlayFrame[frameCount];
        int hintsBefore = session.HintsShown, left = session.blockAmount;
        double hintAt = -1, hintFrame = 0;
        int hintIndex = -1;
        var sceneBatcher = renderer.Batcher;
        float startTime = session.playTime;

        // The machine's own stalls, measured beside the game's: the bare batched drawing of the
        // board as it stands now, timed after every game frame of the minute. Slow frames of the
        // game that come beside slow bare frames are the machine's; the bare loop does no game work.
        using var shader = new LitShader();
        using var meshes = new MeshCache();
        using var textures = new TextureCache();
        var cam = Camera.main!;
        var controlProjection = Matrix4x4.Transpose(cam.projectionMatrix);
        var controlView = Matrix4x4.Transpose(cam.worldToCameraMatrix);
        var background = (Color32)cam.backgroundColor;
        using var controlBatcher = new CubeBatcher();
        controlBatcher.Prepare();
        var controlSurfaces = new List<Draw>();
        controlBatcher.Draw(cam, (m, gpu, model) => controlSurfaces.Add(Surface(m, gpu, model, textures)));
        var bareMs = new double[frameCount];
        using var compiledMethods = Environment.GetEnvironmentVariable("KUBRINO_FRAME_LOG") is { Length: > 0 } ? new CompiledMethods() : null;
        for (int i = 0; i < frameCount; i++)
        {
            float t = (i + 1) * FrameSeconds;
            string? what = null;
            BlockView? target = null;
            foreach (var m in FreeTaps) if (At(m, t)) { target = PickBlock(session, free: true); what = target is null ? "no free block to tap" : "tap, the block flies off"; }
            foreach (var m in BlockedTaps) if (At(m, t)) { target = PickBlock(session, free: false); what = target is null ? "no blocked block to tap" : "blocked tap"; }
            Vector2 drag = default;
            foreach (var (from, to, d) in Turns) if (t > from && t <= to) { drag = d; what ??= "turn"; }

            int rebuilds = sceneBatcher.Rebuilds, refreshes = ui.CacheRefreshes, partial = ui.PartialRefreshes, kept = ui.CachedFrames, gcs = GC.CollectionCount(0);
            int compiled = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compileTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long rebuildTicks = sceneBatcher.RebuildTicks, uploadTicks = sceneBatcher.UploadTicks;
            var startedAt = DateTime.UtcNow;
            long t0 = Stopwatch.GetTimestamp();
            if (target is not null) session.TapBlock(target);
            long tapped = Stopwatch.GetTimestamp();
            if (drag != default) session.TurnBoard(drag);
            Raylib.BeginDrawing();
            step();
            long t1 = Stopwatch.GetTimestamp();
            drawScene();
            long t2 = Stopwatch.GetTimestamp();
            drawInterface();
            long t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();

            ref var f = ref play[i];
            (f.startedAt, f.endedAt) = (startedAt, DateTime.UtcNow);
            f.total = Ms(t4 - t0);
            f.step = Ms(t1 - t0);
            f.tap = target is null ? 0 : Ms(tapped - t0);
            f.sort = Ms(renderer.LastSortTicks);
            f.scene = Ms(t2 - t1) - f.sort;
            f.ui = Ms(t3 - t2);
            f.present = Ms(t4 - t3);
            f.rebuilds = sceneBatcher.Rebuilds - rebuilds;
            f.rebuild = Ms(sceneBatcher.RebuildTicks - rebuildTicks);
            f.upload = Ms(sceneBatcher.UploadTicks - uploadTicks);
            f.ui_mode = ui.CacheRefreshes > refreshes ? 'r' : ui.PartialRefreshes > partial ? 'p' : ui.CachedFrames > kept ? 'k' : 'd';
            f.collections = GC.CollectionCount(0) - gcs;
            f.compiled = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
            f.compileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileTime).TotalMilliseconds;
            if (hintAt < 0 && session.HintsShown > hintsBefore)
            {
                (hintAt, hintFrame, hintIndex) = (session.playTime, f.total, i);
                what = what is null ? "the hint" : what + ", the hint";
            }
            f.what = what;

            long b0 = Stopwatch.GetTimestamp();
            BareFrame(shader, controlSurfaces, controlProjection, controlView, background, renderer);
            bareMs[i] = Ms(Stopwatch.GetTimestamp() - b0);
        }
        left -= session.blockAmount;
        var totals = play.Select(f => f.total).OrderBy(v => v).ToList();
        double playMedian = Median(totals), p99 = totals[Math.Clamp((int)Math.Ceiling(0.99 * totals.Count) - 1, 0, totals.Count - 1)];
        int worstFrame = Enumerable.Range(0, frameCount).MaxBy(i => play[i].total);
        double worst = play[worstFrame].total;
        double TimeOf(int i) => startTime + (i + 1) * FrameSeconds;
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: {0:F0} s of play ({1} frames from {2:F1} s into the level; {11} blocks left the board, {12} blocked taps, {13} turns): "
            + "median {3:F3} ms, 99th percentile {4:F3} ms, "
            + "worst {5:F3} ms at {6:F2} s into the level ({7:F2}x the median); {9} frames over twice the median; {10} collections; {8}",
            PlaySeconds, frameCount, startTime, playMedian, p99, worst, TimeOf(worstFrame), worst / playMedian,
            hintAt >= 0 ? string.Format(inv, "the free-block hint came at {0:F2} s, in a frame of {1:F3} ms ({2:F2}x the median)", hintAt, hintFrame, hintFrame / playMedian) : "no free-block hint came",
            play.Count(f => f.total > 2 * playMedian), play.Sum(f => f.collections), left, BlockedTaps.Length, Turns.Length));
        string Split(in PlayFrame f) => string.Format(inv,
            "step {0:F2}{10}, sort {1:F2}{2}, scene {3:F2}, interface {4:F2} ({5}), present {6:F2}{7}{9}{8}",
            f.step, f.sort, f.rebuilds > 0 ? string.Format(inv, " (of it {0} rebuilds {1:F2}, uploads {2:F2})", f.rebuilds, f.rebuild, f.upload) : "",
            f.scene, f.ui, f.ui_mode switch { 'k' => "kept", 'r' => "redrawn into its texture", 'p' => "changed items redrawn into its texture", _ => "shape by shape" }, f.present,
            f.collections > 0 ? $", {f.collections} collections" : "", f.what is null ? "" : "; " + f.what,
            f.compiled > 0 ? string.Format(inv, ", {0} methods compiled ({1:F2} ms)", f.compiled, f.compileMs) : "",
            f.tap > 0 ? string.Format(inv, " (the tap {0:F2})", f.tap) : "");
        var median = new PlayFrame
        {
            step = Median(play.Select(f => f.step).ToList()), sort = Median(play.Select(f => f.sort).ToList()),
            scene = Median(play.Select(f => f.scene).ToList()), ui = Median(play.Select(f => f.ui).ToList()),
            present = Median(play.Select(f => f.present).ToList()),
            // The interface's most usual way of the minute.
            ui_mode = play.GroupBy(f => f.ui_mode).MaxBy(g => g.Count())!.Key,
        };
        Debug.Log("Kubrino: frame benchmark: the median of each step, ms: " + Split(median));
        if (hintIndex >= 0) Debug.Log(string.Format(inv, "Kubrino: frame benchmark: the hint's frame, {0:F2} ms: {1}", play[hintIndex].total, Split(play[hintIndex])));
        // Where the slow frames fall and what they did: the same moments and the game's own work
        // run after run are the game's; scattered frames that did nothing unusual are the machine's.
        var slowFrames = Enumerable.Range(0, frameCount).Where(i => play[i].total > 2 * playMedian).ToList();
        bool Busy(in PlayFrame f) => f.rebuilds > 0 || f.ui_mode != 'k' || f.collections > 0 || f.what is not null;
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: of {0} frames over twice the median, {1} rebuilt a merged mesh, {2} redrew the interface, {3} collected garbage, {4} had a tap, turn or the hint, {5} none of these",
            slowFrames.Count, slowFrames.Count(i => play[i].rebuilds > 0), slowFrames.Count(i => play[i].ui_mode != 'k'),
            slowFrames.Count(i => play[i].collections > 0), slowFrames.Count(i => play[i].what is not null), slowFrames.Count(i => !Busy(play[i]))));
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: in the whole minute {0} frames rebuilt a merged mesh (median {1:F2} ms), {2} redrew the interface (median {3:F2} ms)",
            play.Count(f => f.rebuilds > 0), play.Any(f => f.rebuilds > 0) ? Median(play.Where(f => f.rebuilds > 0).Select(f => f.total).ToList()) : 0,
            play.Count(f => f.ui_mode != 'k'), play.Any(f => f.ui_mode != 'k') ? Median(play.Where(f => f.ui_mode != 'k').Select(f => f.total).ToList()) : 0));
        var bareSorted = bareMs.OrderBy(v => v).ToList();
        double bareMedian = Median(bareSorted);
        bool BareSlow(int i) => i >= 0 && i < frameCount && bareMs[i] > 2 * bareMedian;
        int besideMachine = slowFrames.Count(i => BareSlow(i) || BareSlow(i - 1));
        Debug.Log(string.Format(inv,
            "Kubrino: frame benchmark: the bare batched drawing timed beside each game frame: median {0:F3} ms, 99th percentile {1:F3} ms, worst {2:F3} ms ({3:F2}x its median), "
            + "{4} frames over twice its median; {5} of the game's {6} frames over twice its median came beside a bare frame over twice its own, and {7} of those did none of the game's own work",
            bareMedian, bareSorted[Math.Clamp((int)Math.Ceiling(0.99 * frameCount) - 1, 0, frameCount - 1)], bareSorted[^1], bareSorted[^1] / bareMedian,
            bareMs.Count(v => v > 2 * bareMedian), besideMachine, slowFrames.Count, slowFrames.Count(i => (BareSlow(i) || BareSlow(i - 1)) && !Busy(play[i]))));
        int ownSlow = slowFrames.Count(i => !(BareSlow(i) || BareSlow(i - 1)));
        Debug.Log(string.Format(inv, "Kubrino: frame benchmark: {0} frames over twice the median with no slow bare frame beside them; the worst of them {1}",
            ownSlow, ownSlow == 0 ? "none" : string.Format(inv, "{0:F2} ms ({1:F2}x the median)", slowFrames.Where(i => !(BareSlow(i) || BareSlow(i - 1))).Max(i => play[i].total),
                slowFrames.Where(i => !(BareSlow(i) || BareSlow(i - 1))).Max(i => play[i].total) / playMedian)));
        Debug.Log(string.Format(inv, "Kubrino: frame benchmark: in the whole minute {0} frames compiled code on the main thread ({1} methods, {2:F2} ms), {3} of them over twice the median",
            play.Count(f => f.compiled > 0), play.Sum(f => f.compiled), play.Sum(f => f.compileMs), slowFrames.Count(i => play[i].compiled > 0)));
        foreach (var i in slowFrames.OrderByDescending(i => play[i].total).Take(16))
            Debug.Log(string.Format(inv, "Kubrino: frame benchmark: slow frame {0:F2} ms at {1:F2} s: {2}; bare frames beside it {3:F2} and {4:F2} ms",
                play[i].total, TimeOf(i), Split(play[i]), i > 0 ? bareMs[i - 1] : 0, bareMs[i]));
        if (Environment.GetEnvironmentVariable("KUBRINO_FRAME_LOG") is { Length: > 0 } logPath)
        {
            // The runtime's events arrive a little later, on their own thread.
            Thread.Sleep(500);
            var compiledNames = compiledMethods?.names.ToArray() ?? [];
            string Compiled(in PlayFrame f)
            {
                if (f.compiled == 0) return "";
                var (from, to) = (f.startedAt, f.endedAt);
                var inFrame = compiledNames.Where(c => c.at >= from && c.at <= to).Select(c => c.name).ToArray();
                return inFrame.Length == 0 ? "" : "; compiled " + string.Join(", ", inFrame);
            }
            File.WriteAllLines(logPath, Enumerable.Range(0, frameCount).Select(i => string.Format(inv, "{0:F3} {1:F3} {2}; bare {3:F3}{4}", TimeOf(i), play[i].total, Split(play[i]), bareMs[i], Compiled(play[i]))));
        }

        var projection = Matrix4x4.Transpose(cam.projectionMatrix);
        var view = Matrix4x4.Transpose(cam.worldToCameraMatrix);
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
        double stepAlone = Measure(() => Engine.Step(1f / 60f), framesPerRound);
        double prepare = Measure(() => renderer.Batcher.Prepare(), framesPerRound);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < framesPerRound; i++) Frame(gameFrame);
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / framesPerRound;
        double g = Median(game), s = Median(sceneOnly), p = Median(gamePerObject), b = Median(bare), bb = Median(bareBatched);
        Debug.Log(string.Format(inv, "Kubrino: frame benchmark: engine step alone {0:F3} ms/frame, sorting the scene into batches {1:F3} ms/frame; a game frame allocates {2} bytes", stepAlone, prepare, allocated));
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

    /// <summary>
    /// Copies transforms and materials as they are at this moment; cubes that move later do not
    /// move in the bare per-cube loop.
    /// </summary>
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
        // Flushes queued 2D vertices while the 2D matrices still apply. Those matrices are saved
        // next and put back after the loop, for whatever raylib still draws in EndDrawing.
        Rlgl.DrawRenderBatchActive();
        var projection2D = Rlgl.GetMatrixProjection();
        var modelview2D = Rlgl.GetMatrixModelview();
        shader.SetLight(renderer.LightDirection, renderer.LightColor, renderer.Ambient);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 back faces, so the loop shows triangles wound opposite
        // to raylib's default, which is restored at the end.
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

    /// <summary>
    /// Sorts a copy, and one slow round barely moves the result: 1, 2, 9 give 2. An even count
    /// averages the middle pair, so 1, 2, 4, 9 give 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
