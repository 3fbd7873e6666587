namespace Kubrino.Platform;

/// <summary>Frame timing. Scaled time stops when <see cref="timeScale"/> is 0; unscaled time does not.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Frames longer than this are clamped, so a stall does not teleport everything.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; private set; }
    public static int frameCount { get; private set; }
    public static float smoothDeltaTime { get; private set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public static int targetFrameRate
    {
        get => Application.targetFrameRate;
        set => Application.targetFrameRate = value;
    }

    /// <summary>Real wall time since start-up; the host advances it (fixed steps in tests, the clock on desktop).</summary>
    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        realtimeSinceStartupAsDouble += realDelta;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * _timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        smoothDeltaTime = frameCount == 0 ? unscaledDeltaTime : smoothDeltaTime + (unscaledDeltaTime - smoothDeltaTime) * 0.2f;
        frameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = smoothDeltaTime = 0f;
        realtimeSinceStartupAsDouble = 0;
        frameCount = 0;
    }
}
