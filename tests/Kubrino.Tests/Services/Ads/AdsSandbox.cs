using Kubrino.Game;
using Kubrino.Platform;
using Kubrino.Platform.Sdk.Ads;
using Kubrino.Tests.Services.RemoteConfig;
using KernelService = Kubrino.Game.Kernel;

namespace Kubrino.Tests.Services.Ads;

/// <summary>
/// The services as the game builds them, on a fixed frame step of 0.5 s of game and real time
/// (so second counts are exact), with remote values served by a loopback server.
/// </summary>
internal sealed class AdsSandbox : IDisposable
{
    public const float Frame = 0.5f;

    public AdsSandbox(object? remote = null)
    {
        Box = new ServicesSandbox();
        if (remote is not null) Box.Server.Serve(remote);
    }

    public ServicesSandbox Box { get; }
    public GameHost Host => Box.Host;
    public AdsManager Ads => KernelService.Resolve<AdsManager>();

    /// <summary>
    /// Builds the services with the network instances <paramref name="arrange"/> adds (the built-in
    /// ones are removed unless <paramref name="keepBuiltIn"/>), lets the first fetch complete and
    /// steps past the manager's set-up.
    /// </summary>
    public void Launch(Action<GameObject>? arrange = null, bool keepBuiltIn = false)
    {
        Box.Launch(root =>
        {
            if (!keepBuiltIn)
                foreach (var instance in root.GetComponents<AdsInstance>()) EngineObject.DestroyImmediate(instance);
            arrange?.Invoke(root);
        });
        // Frames up to a second long must count in full on the game clock too.
        Time.maximumDeltaTime = 1f;
        Host.FrameSeconds = Frame;
        Host.Step(2);
    }

    /// <summary>The deterministic network of the current launch.</summary>
    public DeterministicAdNetwork Sdk { get; set; } = null!;

    public AdsInstanceAdmob Admob => Ads.GetScreen<AdsInstanceAdmob>();

    /// <summary>
    /// Launches the services as the game builds them, on the deterministic network, and steps until
    /// the network has initialised and every format's first load has been asked for.
    /// </summary>
    public AdsInstanceAdmob LaunchAdmob(Action<GameObject>? arrange = null)
    {
        Sdk = AdNetwork.UseDeterministic();
        Launch(arrange, keepBuiltIn: true);
        Assert.True(Host.StepUntil(() => Admob.IsInitialized(), 40), "the network did not initialise");
        Host.StepSeconds(1.5f);
        return Admob;
    }

    /// <summary>Answers every waiting load and lets the answers reach the main thread.</summary>
    public void Fill()
    {
        Sdk.CompleteAll();
        Host.Step();
    }

    public FakeAds AddFake(GameObject root, bool isDefault = true)
    {
        var fake = root.AddComponent<FakeAds>();
        fake.isDefault = isDefault;
        return fake;
    }

    /// <summary>Steps until the real-time clock reads <paramref name="seconds"/> since start-up.</summary>
    public void At(double seconds) => Box.AdvanceTo(seconds);

    public static string AdsLine(string text) => UIDebugLog.Format(text, LogType.Ads);
    public static string ServiceLine(string text) => UIDebugLog.Format(text, LogType.Service);

    public IReadOnlyList<string> Lines => Box.Lines();

    /// <summary>The refusal lines of interstitial requests, in order.</summary>
    public IReadOnlyList<string> Refusals => Box.Lines().Where(l => l.StartsWith(AdsLine("Couldn't start inters Ads"), StringComparison.Ordinal)).ToList();

    public void Dispose() => Box.Dispose();
}
