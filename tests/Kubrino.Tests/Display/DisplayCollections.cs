namespace Kubrino.Tests.Display;

/// <summary>
/// Names of the collections that run beside the engine's serial one (see AssemblyInfo.cs). Only a
/// class that starts the desktop program through <see cref="DesktopProcess"/>, <see cref="WindowDriver"/>
/// or a <see cref="TestDisplay"/>, and uses no GameHost, scene, rig or other engine state itself,
/// belongs here; each gets its own name so that it runs beside the others.
/// </summary>
internal static class DisplayCollections
{
    public const string Playthrough = "display: playthrough";
    public const string AdPress = "display: ad press";
    public const string Audio = "display: audio";
    public const string CommandLine = "display: command line";
    public const string Packaging = "display: packaging";
    public const string Play = "display: play";
    public const string RemoteConfig = "display: remote configuration";
    public const string Screenshot = "display: screenshot";
    public const string Signal = "display: signal";
    public const string Privacy = "display: privacy";
    public const string Batching = "display: batching";
    public const string AdOverlay = "display: ad overlay";
    public const string Exit = "display: exit";
}
