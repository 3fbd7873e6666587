/*
 * Turns the desktop program's argument list into one object holding a property per option, and
 * carries the help text beside it. Parse walks the list once, matching each argument exactly and
 * asking Value for the argument that follows when an option needs one. Value moves the walk's
 * index and records a missing value itself, so both methods write the same Error, and the first
 * one recorded ends the walk. Nothing is thrown for bad input, so a caller has to look at Error
 * before relying on the rest. The setters are private, which leaves the result fixed once Parse
 * returns.
 */
using System.Globalization;

namespace Kubrino.Desktop;

/// <summary>The command line, parsed. <see cref="Error"/> is set when it cannot be used.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse: an option added, renamed or given another
    /// default there has to be edited here by hand. The closing quotes' indentation is stripped
    /// from each line, so the text must not start to the left of them.
    /// </summary>
    public const string Usage = """
        Usage: Kubrino.Desktop [options]
          --help               show this help and exit
          --screenshot FILE    save the last frame as a PNG to FILE, then exit (fixed 1/60 s steps)
          --frames N           run N frames, then exit (60 when --screenshot is given alone)
          --level N            play level N (from 1) instead of the current level (resumed if it
                               is the unfinished one); it becomes the player's current level
          --language en|zh     show the interface in English, or in its shipped texts (zh, the
                               default); kept as the player's language setting
          --test-scene         show the renderer's test scene (lit cubes turning) instead of the game
          --frame-benchmark    time game frames on the largest level (or on --level N) beside bare
                               drawings of the same cubes, one call per cube and batched; print
                               them and their ratios, then exit
          --effect-benchmark   time game frames on the largest level (or on --level N) with each
                               win effect playing beside the same frames without one; print them
                               and their ratios, then exit
          --msaa off|4         4x multisampling on or off (default 4, off on a software renderer)
          --batching on|off    draw the board's visible surface in a few calls (on, the default)
                               or every cube on its own, to compare pictures and frame times
          --ui-cache on|off    keep a still interface in a texture and draw that (on, the default)
                               or draw every shape and glyph each frame
          --data-dir DIR       keep preferences and logs in DIR instead of KUBRINO_DATA_DIR or the
                               per-user data folder
          --verbose            show every log line in the terminal (the game's and raylib's); without
                               it (and without --trace-startup or --frame-benchmark) the terminal
                               shows warnings and errors, the log file every line
          --trace-startup      log how long each start-up step took, up to the first frame
          --demo-ad KIND       show a test ad at start: rewarded, interstitial, app-open, banner or native
          --ui-demo            show the UI toolkit's demo canvas over the scene
          --remote-config URL  fetch the remote configuration from URL (http or https) instead of
                               KUBRINO_REMOTE_CONFIG_URL or the published file in assets/
          --win                win the level as soon as it can be played (the developer's instant
                               win), to look at the win screen and its rewards; only where the
                               developer code is set (KUBRINO_DEV_CODE or developer_code.txt),
                               else exit 2
          --record-audio FILE  write what the game plays (music and effects mixed) to FILE, a
                               16-bit mono 44.1 kHz WAV, while it runs; with or without a device
          --skin-pictures DIR  draw the picture of every skin, trail and win effect into DIR
                               (the shop's pictures live in assets/Skins), then exit
          --test-channel DIR   answer automation's questions about the game (where a free block
                               shows, which screens are up) through files in DIR; it only reads
          --icon FILE          draw the application icon into FILE (.png, or .ico for Windows),
                               then exit; no window is opened
        """;

    public bool Help { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null when not given; otherwise at least 1, since Parse refuses 0.
    /// </summary>
    public int? Frames { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Verbose { get; private set; }
    public bool TraceStartup { get; private set; }
    /// <summary>The level to play at start, or null for the player's current level.</summary>
    public int? Level { get; private set; }
    /// <summary>The language asked for, or null for the player's setting.</summary>
    public Kubrino.Game.Language? Language { get; private set; }
    public bool FrameBenchmark { get; private set; }
    public bool EffectBenchmark { get; private set; }
    public bool TestScene { get; private set; }
    public string? DemoAd { get; private set; }
    /// <summary>4 or 0 when given; null leaves it to the renderer found.</summary>
    public int? Msaa { get; private set; }
    /// <summary>
    /// True unless "--batching off" is given, so leaving the option out equals "on".
    /// </summary>
    public bool Batching { get; private set; } = true;
    public bool UiCache { get; private set; } = true;
    public bool UiDemo { get; private set; }
    /// <summary>
    /// The address as it was typed; Parse only checks it through a Uri and does not keep that Uri.
    /// </summary>
    public string? RemoteConfigUrl { get; private set; }
    public bool Win { get; private set; }
    public string? RecordAudioPath { get; private set; }
    /// <summary>Where <c>--skin-pictures</c> draws, or null.</summary>
    public string? SkinPictures { get; private set; }
    /// <summary>Where <c>--icon</c> draws the application icon, or null.</summary>
    public string? IconPath { get; private set; }
    public string? TestChannel { get; private set; }
    /// <summary>
    /// The first problem met, as a message quoting the option or the text at fault. Options read
    /// before it keep their values, and even the refused value may stay: "--screenshot a.jpg" sets
    /// both ScreenshotPath and Error.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>Recorded runs step a fixed 1/60 s so that the same command draws the same picture.</summary>
    public bool FixedStep => ScreenshotPath is not null || Frames is not null;

    /// <summary>
    /// An explicit count wins: "--screenshot a.png --frames 5" gives 5, the screenshot alone 60,
    /// neither of them 0. As Frames is at least 1, a 0 here can only mean that no limit was asked
    /// for.
    /// </summary>
    public int FrameLimit => Frames ?? (ScreenshotPath is not null ? 60 : 0);

    /// <summary>
    /// Reads the arguments from left to right and returns an object whatever they hold; an empty
    /// list gives the defaults. A repeated option simply overwrites, so the last one wins.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // The index also moves inside Value. With "--frames 5 --verbose", Value takes "5" at index
        // 1, and the increment then lands on "--verbose" at 2; without that move "5" would be read
        // as an unknown option.
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Help does not end the walk, so "--help --frames x" leaves both Help and Error
                // set.
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--trace-startup":
                    o.TraceStartup = true;
                    break;
                case "--test-scene":
                    o.TestScene = true;
                    break;
                case "--frame-benchmark":
                    o.FrameBenchmark = true;
                    break;
                case "--effect-benchmark":
                    o.EffectBenchmark = true;
                    break;
                case "--ui-demo":
                    o.UiDemo = true;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = o.Value(args, ref i);
                    // The null test keeps Value's own message when the name is missing. Case is
                    // ignored, so "shot.PNG" passes.
                    if (o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        o.Error = $"--screenshot writes a PNG; give a file name ending in .png, not \"{o.ScreenshotPath}\"";
                    break;
                case "--record-audio":
                    o.RecordAudioPath = o.Value(args, ref i);
                    if (o.RecordAudioPath is not null && !o.RecordAudioPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                        o.Error = $"--record-audio writes a WAV; give a file name ending in .wav, not \"{o.RecordAudioPath}\"";
                    break;
                case "--test-channel":
                    o.TestChannel = o.Value(args, ref i);
                    break;
                case "--data-dir":
                    o.DataDirectory = o.Value(args, ref i);
                    break;
                case "--frames":
                    var text = o.Value(args, ref i);
                    // Value has already set Error here; leaving the switch is enough, because the
                    // loop's condition then ends the walk.
                    if (text is null) break;
                    // NumberStyles.None admits digits only, so "+5", "-5", "1.5" and " 5" are
                    // refused in every locale. A number too large for an int fails TryParse and
                    // gets the same message as "0", which fails the range test.
                    if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) o.Frames = n;
                    else o.Error = $"--frames needs a whole number of at least 1, not \"{text}\"";
                    break;
                case "--level":
                    // The switch block is a single scope, so each case needs its own name for the
                    // text it reads.
                    var level = o.Value(args, ref i);
                    if (level is null) break;
                    if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l >= 1) o.Level = l;
                    else o.Error = $"--level needs a whole number of at least 1, not \"{level}\"";
                    break;
                case "--language":
                    var code = o.Value(args, ref i);
                    if (code is null) break;
                    if (Kubrino.Game.GameLanguage.Parse(code) is { } language) o.Language = language;
                    else o.Error = $"--language needs en or zh, not \"{code}\"";
                    break;
                case "--win":
                    o.Win = true;
                    break;
                case "--msaa":
                    var msaa = o.Value(args, ref i);
                    if (msaa is null) break;
                    // Both "off" and "0" store 0, which is an explicit choice and differs from the
                    // null of an option not given.
                    if (msaa is "off" or "0") o.Msaa = 0;
                    else if (msaa == "4") o.Msaa = 4;
                    else o.Error = $"--msaa needs off or 4, not \"{msaa}\"";
                    break;
                case "--batching":
                    var batching = o.Value(args, ref i);
                    if (batching is null) break;
                    // The test comes before the assignment because the comparison alone would turn
                    // a misspelling such as "of" into off without a message.
                    if (batching is "on" or "off") o.Batching = batching == "on";
                    else o.Error = $"--batching needs on or off, not \"{batching}\"";
                    break;
                case "--ui-cache":
                    var cache = o.Value(args, ref i);
                    if (cache is null) break;
                    if (cache is "on" or "off") o.UiCache = cache == "on";
                    else o.Error = $"--ui-cache needs on or off, not \"{cache}\"";
                    break;
                case "--icon":
                    o.IconPath = o.Value(args, ref i);
                    break;
                case "--skin-pictures":
                    o.SkinPictures = o.Value(args, ref i);
                    break;
                case "--demo-ad":
                    o.DemoAd = o.Value(args, ref i);
                    // The check and the message share AdDemo.Kinds and so agree with each other;
                    // the kinds named in Usage are separate text.
                    if (o.DemoAd is not null && !AdDemo.Kinds.Contains(o.DemoAd))
                        o.Error = $"--demo-ad needs one of {string.Join(", ", AdDemo.Kinds)}, not \"{o.DemoAd}\"";
                    break;
                case "--remote-config":
                    o.RemoteConfigUrl = o.Value(args, ref i);
                    if (o.RemoteConfigUrl is not null
                        && !(Uri.TryCreate(o.RemoteConfigUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0))
                        o.Error = $"--remote-config needs an http or https URL, not \"{o.RemoteConfigUrl}\"";
                    break;
                default:
                    // Stray words end up here, and so does "--frames=60", since a value must be an
                    // argument of its own.
                    o.Error = $"unknown option \"{arg}\"";
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// Returns the argument after the option at i and moves i onto it. Without a usable one it sets
    /// Error, leaves i in place and returns null, so a caller must not go on to judge the value.
    /// </summary>
    private string? Value(IReadOnlyList<string> args, ref int i)
    {
        // A following "--" marks the next option, so "--screenshot --verbose" reports a missing
        // name instead of taking "--verbose" as the file. A single dash passes: "--frames -5"
        // hands over "-5", which the number check then refuses.
        if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            return args[++i];
        // The index has not moved on this path, so args[i] is still the option's own name.
        Error = $"{args[i]} needs a value";
        return null;
    }
}
