using Stopwatch = System.Diagnostics.Stopwatch;
using Kubrino.Game;
using Kubrino.Game.Content;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// The window and its frame loop: application events, input, one engine step, audio, drawing.
/// </summary>
internal static class DesktopLoop
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    private const float FixedStep = 1f / 60f;
    private const int ScreenshotSeed = 1234;

    public static int Run(DesktopOptions options)
    {
        // Before any window: a recording that cannot be written is a bad option.
        string? recordError = null;
        using var recording = options.RecordAudioPath is null ? null : AudioRecording.Create(options.RecordAudioPath, out recordError);
        if (recordError is not null)
        {
            Console.Error.WriteLine("Kubrino: " + recordError);
            return Program.ExitUsage;
        }

        if (!DisplayProbe.CanOpenWindow())
        {
            Debug.LogError("Kubrino: cannot open a window (no display?)");
            return Program.ExitNoWindow;
        }
        StartupTrace.Mark("display probed");
        // The engine's main thread is this one, whichever thread touches the engine first; before
        // anything can queue work for it (a test ad's load, the scene's services).
        MainThread.Reset();

        var logLevel = options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(logLevel);
        // The interface fonts and the blocks' arrow atlas are drawn, and the sounds synthesised, on
        // other cores while the window opens.
        UiFontCache.Prefetch();
        Task.Run(() => Kubrino.Game.BlockArt.ArrowTexture);
        if (!options.TestScene)
        {
            GameAudio.CacheDirectory = Path.Combine(DataPaths.DataDirectory, "cache");
            GameAudio.Prepare();
        }
        if (options.FixedStep) GameRandom.InitState(ScreenshotSeed);
        Application.isPlaying = true;
        // Before the scene, so that services starting with it already load ads in the run's mode.
        var ads = new AdOverlay(options.DemoAd, options.FixedStep);
        var scene = BuildSceneAside(options);
        bool opened = OpenWindow(options.Msaa, logLevel);
        DisplayProbe.Release();
        if (!opened)
        {
            WaitOut(scene);
            ads.Dispose();
            Debug.LogError("Kubrino: cannot open a window (no display?)");
            return Program.ExitNoWindow;
        }

        StartupTrace.Mark("window open");
        try
        {
            return RunWindow(options, recording, ads, scene);
        }
        finally
        {
            WaitOut(scene);
            // A process that ends at once (ProcessEnd) takes its window and GL context with it:
            // closing them first only keeps the player waiting.
            if (!ProcessEnd.CanEndFast)
            {
                Raylib.CloseWindow();
                StartupTrace.Mark("window closed");
            }
        }
    }

    /// <summary>
    /// Lets a scene build still running finish (a first save, say) before the program ends, on a
    /// path that ends it early; what stopped the build has been reported by then or does not matter.
    /// </summary>
    private static void WaitOut(Task? scene) => ((IAsyncResult?)scene)?.AsyncWaitHandle.WaitOne();

    private static Task? _sceneBuild;

    /// <summary>For a window that fails past the probe, which ends the program where it stands.</summary>
    public static void WaitOutSceneBuild() => WaitOut(_sceneBuild);

    /// <summary>
    /// Opens the window with 4x multisampling, or without it when <paramref name="msaa"/> says so.
    /// Left to us, a software renderer gets none (it costs well over half the frame there): the
    /// window opens hidden without it, and only a hardware renderer has it opened again with it.
    /// </summary>
    private static bool OpenWindow(int? msaa, TraceLogLevel logLevel)
    {
        // High-DPI screens draw at their real resolution; the engine's screen is the framebuffer.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (msaa is null) flags |= ConfigFlags.HiddenWindow;
        else if (msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        if (!WindowOpening.Open(DefaultWidth, DefaultHeight, Application.productName, logLevel)) return false;
        StartupTrace.Mark("InitWindow returned");
        if (msaa is not null) return true;

        var name = GlRenderer.Name();
        if (GlRenderer.IsSoftware(name))
        {
            Debug.Log($"Kubrino: software renderer ({name}): multisampling off; --msaa 4 turns it on");
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return true;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        return WindowOpening.Open(DefaultWidth, DefaultHeight, Application.productName, logLevel);
    }

    /// <summary>
    /// Starts building the services and the scene on another core, to run while this one opens the
    /// window: the scene is engine data only, and nothing else touches the engine until the window
    /// is open and the build has been waited for. Null when the run draws no scene.
    /// </summary>
    private static Task? BuildSceneAside(DesktopOptions options)
    {
        if (options.SkinPictures is not null) return null;
        // Labels sized as they are built measure with the game's font, as they did after the window.
        Kubrino.Platform.UI.TextLayout.measurer = UiFontCache.PrefetchedMeasurer();
        // A thread of its own: it is the longest work beside the window, and queued behind the
        // font, arrow and music work, a pool thread took it up some 20 ms later.
        return _sceneBuild = Task.Factory.StartNew(() =>
        {
            if (options.TestScene) TestScene.Build();
            else
            {
                var game = GameLaunch.Start(options.Level, largestLevel: (options.FrameBenchmark || options.EffectBenchmark) && options.Level is null, language: options.Language);
                // The first engine step builds the board; its blocks are made here, while the window opens.
                game.Loader.PrepareBlocks(games.core.PlayerDataService.Instance.currentLevel - 1);
            }
            if (options.Win && !options.TestScene) new GameObject("InstantWin").AddComponent<InstantWin>();
            StartupTrace.Mark("services and scene built (beside the window)");
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static int RunWindow(DesktopOptions options, AudioRecording? recording, AdOverlay ads, Task? scene)
    {
        // Its textures go before the window does.
        using var ownedAds = ads;
        // Esc belongs to the game (a back key), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        // A recorded picture keeps the default size wherever it is taken.
        if (!options.FixedStep) WindowPlacement.Restore(DefaultWidth, DefaultHeight);
        AppIcon.SetOnWindow();

        using var renderer = new SceneRenderer { Batching = options.Batching };
        StartupTrace.Mark("3D shader compiled");
        using var ui = new UiRenderer { Caching = options.UiCache };
        ui.AfterParticleAnchor = renderer.DrawParticlesOverInterface;
        ads.Font = ui.Fonts;
        StartupTrace.Mark("interface renderer and fonts ready");
        var input = new DesktopInput();
        var windowEvents = new WindowEvents(input);
        // While the scene may still be building: the build logs to stdout, so holding back the
        // sound libraries' stderr as the device opens keeps nothing of the game's from the terminal.
        using var audio = DesktopAudio.Open(options.Verbose, recording);
        StartupTrace.Mark("audio device open");
        // Time the scene still needs (a first start's, mostly) builds the renderer's first states.
        if (scene is { IsCompleted: false } && !options.TestScene) WarmUp(renderer, ui);
        if (scene is not null)
        {
            // Rethrows what stopped the build as it was thrown.
            scene.GetAwaiter().GetResult();
            StartupTrace.Mark("services and scene built");
        }
        UpdateScreen();
        if (scene is null) return SkinPictureMaker.Run(options.SkinPictures!, renderer);
        if (options.UiDemo) Kubrino.Desktop.UiDemo.Build();

        if (options.EffectBenchmark)
        {
            int effectExit = FrameBenchmark.RunEffects(() =>
            {
                Engine.Step(FixedStep);
                renderer.Draw(Screen.width, Screen.height);
                ui.Draw();
            }, rounds: 7, framesPerRound: 60, leadFrames: 90);
            Application.SendQuit();
            return effectExit;
        }

        if (options.FrameBenchmark)
        {
            int benchmarkExit = FrameBenchmark.Run(
                () => Engine.Step(FixedStep), () => renderer.Draw(Screen.width, Screen.height), ui.Draw,
                renderer, ui, rounds: 9, framesPerRound: 60);
            Application.SendQuit();
            return benchmarkExit;
        }

        var channel = options.TestChannel is null ? null : new TestChannel(options.TestChannel);
        int appliedRate = -1;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        int exitCode = Program.ExitOk;

        while (!Raylib.WindowShouldClose() && !Application.quitRequested && !ExitSignals.Requested)
        {
            // Recorded runs keep real-time pacing too, so that automation can drive the window.
            int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            if (rate != appliedRate) Raylib.SetTargetFPS(appliedRate = rate);

            UpdateScreen();
            // A recorded run ignores focus and minimising so that it draws the same every time.
            if (!options.FixedStep) windowEvents.Poll();

            var scale = new Vector2(
                Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
                Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
            // Shown ads take the presses meant for them before the game sees any, and a press they
            // took stays theirs to its release, even once the ad has gone.
            input.Poll(scale, Screen.height, adsTookPointer: ads.CapturesPointer(scale, Screen.height));
            if (input.FullScreenAsked) WindowPlacement.Toggle();

            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedStep ? FixedStep : (float)(now - last);
            last = now;
            Engine.Step(dt);
            channel?.Poll(scale);
            audio.Update();
            if (frames == 0) StartupTrace.Mark("first engine step");

            Raylib.BeginDrawing();
            renderer.Draw(Screen.width, Screen.height);
            ui.Draw();
            ads.Draw();
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveScreenshot(NextScreenshotPath());
            frames++;
            bool done = options.FrameLimit > 0 && frames >= options.FrameLimit;
            if (done && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath)) exitCode = Program.ExitFailed;
            Raylib.EndDrawing();
            if (frames == 1) StartupTrace.FirstFrame();
            if (done)
            {
                Debug.Log(renderer.DescribeLastFrame());
                Debug.Log($"Kubrino: the interface was drawn from its kept texture in {ui.CachedFrames} of {frames} frames, drawn into it {ui.CacheRefreshes} times and in part {ui.PartialRefreshes} times");
                break;
            }
        }

        // A recorded run's window is the default one by design: it is not the player's to keep.
        if (!options.FixedStep) WindowPlacement.Remember();
        Application.SendPause(true);
        StartupTrace.Mark("pause sent");
        Application.SendQuit();
        StartupTrace.Mark("quit sent");
        return exitCode;
    }

    /// <summary>
    /// Draws what the first frame will draw first (a board's cube, the interface's shapes and both
    /// text faces) into the back buffer, then clears it: a software renderer compiles the shader
    /// states they need here rather than in that frame. Nothing of it is presented, and the first
    /// frame clears the whole buffer before it draws.
    /// </summary>
    private static void WarmUp(SceneRenderer renderer, UiRenderer ui)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        renderer.WarmUp(Kubrino.Game.BlockArt.ArrowCube, Kubrino.Game.BlockArt.ArrowTexture, w, h);
        var faint = new Raylib_cs.Color(255, 255, 255, 128);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 4, 4), faint);
        ui.Fonts.Draw("a", Vector2.Zero, 20f, false, faint);
        ui.Fonts.Draw("a", Vector2.Zero, 20f, true, faint);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        StartupTrace.Mark("drawing warmed up while the scene builds");
    }

    /// <summary>A new file under the data directory's screenshots folder (F12).</summary>
    private static string NextScreenshotPath()
    {
        var dir = Path.Combine(DataPaths.DataDirectory, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"kubrino-{stamp}.png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"kubrino-{stamp}-{n}.png");
        Debug.Log($"Kubrino: screenshot saved to {path}");
        return path;
    }

    /// <summary>The engine's screen is the framebuffer, in pixels.</summary>
    private static void UpdateScreen()
    {
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, full)) return true;
            Debug.LogError($"Kubrino: cannot write the screenshot {full}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Kubrino: cannot write the screenshot {path} ({e.Message})");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
