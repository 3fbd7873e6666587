using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Services.Kernel;

/// <summary>Ready as soon as it registers.</summary>
internal class InstantService : BaseService
{
    public static readonly List<string> Journal = new();

    public override void Register()
    {
        Journal.Add("register " + GetType().Name);
        Initialized = true;
    }
}

/// <summary>Ready once <see cref="ReadyAt"/> seconds of game time have passed.</summary>
internal sealed class LateService : BaseService
{
    public static float ReadyAt = 12f;

    protected override void Update()
    {
        if (Time.time >= ReadyAt) Initialized = true;
    }
}

/// <summary>Never ready.</summary>
internal sealed class NeverService : BaseService;

/// <summary>Registered under its base type, so callers can resolve it by the base.</summary>
internal sealed class SubService : InstantService
{
    public override Type GetThisType() => typeof(InstantService);
}

internal sealed class UnrelatedService : BaseService;

internal sealed class LoadingHook : OnServiceLoadingScript
{
    public override void Register() => InstantService.Journal.Add("loading hook");
}

internal sealed class LoadedHook : OnServiceLoadedScript
{
    public override void Register() => InstantService.Journal.Add("loaded hook");
}

internal sealed class WaitingView : KernelLoadedView
{
    public int Calls;

    protected override void OnKernelLoaded() => Calls++;
}

/// <summary>A data asset a remote key may override.</summary>
internal sealed class TestSettings
{
    public int lives = 3;
    public string title = "plain";
    public int[] steps = { 1, 2 };
}

internal sealed class TestSettingsRemote : BaseRemoteDatabase<TestSettings>;
