using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Plays what <see cref="AudioOutput"/> asks for. Each clip becomes one raylib sound (made once),
/// each voice an alias of it, so one clip can sound several times at once. Without a sound
/// device every request is taken and dropped: the game runs silently.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private sealed class Voice
    {
        public Sound alias;
        public bool loop;
    }

    private readonly bool _ready;
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();

    private DesktopAudio(bool ready) => _ready = ready;

    /// <param name="verbose">Let raylib and the sound libraries say why a device failed.</param>
    public static DesktopAudio Open(bool verbose)
    {
        if (verbose) Raylib.InitAudioDevice();
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (new QuietStderr()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Debug.LogWarning("Kubrino: no audio device; the game plays silently");
        return new DesktopAudio(ready);
    }

    /// <summary>Takes this frame's requests and reports voices that have finished.</summary>
    public void Update()
    {
        while (AudioOutput.TryTake(out var request))
        {
            if (!_ready) continue;
            if (request.stop) StopVoice(request.voice);
            else if (request.clip is not null) Start(request);
        }
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.alias)) continue;
            // raylib sounds have no loop flag; a looping voice starts again as soon as it ends.
            if (v.loop) Raylib.PlaySound(v.alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            StopVoice(id);
            AudioOutput.ReportEnded(id);
        }
        _ended.Clear();
    }

    private void Start(in AudioOutput.Request request)
    {
        var sound = SoundFor(request.clip!);
        if (sound is null)
        {
            AudioOutput.ReportEnded(request.voice);
            return;
        }
        StopVoice(request.voice);
        var alias = Raylib.LoadSoundAlias(sound.Value);
        Raylib.SetSoundVolume(alias, Math.Clamp(request.volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, request.pitch));
        Raylib.PlaySound(alias);
        _voices[request.voice] = new Voice { alias = alias, loop = request.loop };
    }

    private void StopVoice(int id)
    {
        if (!_voices.Remove(id, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var cached)) return cached;
        var sound = clip.samples is not null ? FromSamples(clip) : FromAsset(clip);
        _sounds[clip] = sound;
        return sound;
    }

    private static unsafe Sound? FromSamples(AudioClip clip)
    {
        var samples = clip.samples!;
        if (samples.Length == 0 || clip.frequency <= 0)
        {
            Debug.LogWarning($"Kubrino: sound \"{clip.name}\" has no samples; it is skipped");
            return null;
        }
        fixed (float* data = samples)
        {
            // 32-bit samples are floats to raylib; LoadSoundFromWave copies them.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = 1, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    private static Sound? FromAsset(AudioClip clip)
    {
        var path = clip.assetPath is null ? null : Resources.Resolve(Resources.AssetsDirectory, clip.assetPath);
        if (path is null || !File.Exists(path))
        {
            Debug.LogWarning($"Kubrino: sound file \"{clip.assetPath}\" is not in {Resources.AssetsDirectory}; it is skipped");
            return null;
        }
        var sound = Raylib.LoadSound(path);
        if (Raylib.IsSoundValid(sound)) return sound;
        Debug.LogWarning($"Kubrino: sound file \"{clip.assetPath}\" could not be read; it is skipped");
        return null;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var s in _sounds.Values)
            if (s is not null) Raylib.UnloadSound(s.Value);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
