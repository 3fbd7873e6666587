namespace Kubrino.Platform;

/// <summary>
/// Headless host for tests and tools: a fresh engine, a data directory, a manual clock, fixed
/// frame steps, injected touches at screen points (origin bottom-left), and the sound mixed
/// frame by frame with no device (<see cref="AudioOutput.mixed"/> hears it).
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool _ownsDataDir;
    private readonly TouchTracker _touches = new();
    private Vector2 _pointer;
    private bool _pointerHeld;

    public string DataDirectory { get; }
    public float FrameSeconds { get; set; }
    public ManualClock Clock { get; }

    public GameHost(string? dataDirectory = null, int width = 540, int height = 960, float frameSeconds = 1f / 60f, DateTime? start = null)
    {
        Engine.Reset();
        _ownsDataDir = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "kubrino-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        DataPaths.SetOverride(DataDirectory);
        Debug.CloseFile();
        PlayerPrefs.ResetForHost();
        Resources.ResetForHost();
        ResetServices();
        Clock = new ManualClock(start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        Kubrino.Platform.Clock.Current = Clock;
        Screen.SetSize(width, height);
        FrameSeconds = frameSeconds;
        Application.isPlaying = true;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _touches.Flush();
            Input.FeedPointer(_pointer, _pointerHeld);
            Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Engine.Step(FrameSeconds);
            // The headless audio output: the frame's sound is mixed as a device would have played it.
            AudioOutput.MixTo(Time.realtimeSinceStartupAsDouble);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The touches the next frame sends, for a front end's own gestures (the desktop's wheel pinch) under test.</summary>
    public TouchTracker Touches => _touches;

    public void TouchDown(int id, Vector2 position) => _touches.Down(id, position);
    public void TouchMove(int id, Vector2 position) => _touches.Move(id, position);
    public void TouchUp(int id, Vector2 position) => _touches.Up(id, position);
    public void CancelTouches() => _touches.CancelAll();

    /// <summary>Finger down, one frame, finger up (moved by <paramref name="drift"/>), one frame.</summary>
    public void Tap(Vector2 position, Vector2 drift = default)
    {
        TouchDown(0, position);
        Step();
        TouchUp(0, position + drift);
        Step();
    }

    /// <summary>A one-finger drag over <paramref name="frames"/> frames, released at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        TouchDown(0, from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            TouchMove(0, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        TouchUp(0, to);
        Step();
    }

    public void PointerDown(Vector2 position) { _pointer = position; _pointerHeld = true; }
    public void PointerMove(Vector2 position) => _pointer = position;
    public void PointerUp(Vector2 position) { _pointer = position; _pointerHeld = false; }

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);
    public void Pause(bool paused) => Application.SendPause(paused);
    public void Focus(bool focused) => Application.SendFocus(focused);
    public void Quit() => Application.SendQuit();

    private static void ResetServices()
    {
        Network.ResetForHost();
        UrlOpener.ResetForHost();
        SystemInfo.ResetForHost();
        GameRandom.ResetForHost();
    }

    public void Dispose()
    {
        Application.isPlaying = false;
        Engine.Reset();
        Debug.CloseFile();
        PlayerPrefs.ResetForHost();
        ResetServices();
        DataPaths.SetOverride(null);
        Kubrino.Platform.Clock.Current = new SystemClock();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
