namespace Kubrino.Game.Content;

/// <summary>
/// The audio manager's object: the music source with the looping track, the effects source, the
/// looping-effect source and the ten synthesised clips. It is a root object of its own, as it
/// outlives the game scene around it.
/// </summary>
public static class GameAudio
{
    public const string ObjectName = "AudioManager";

    /// <summary>The music sits well under the effects: a bed, not a foreground.</summary>
    public const float MusicVolume = 0.4f;
    public const float EffectsVolume = 1f;
    public const float LoopVolume = 0.8f;

    /// <summary>
    /// Where the music, once made, is kept for the next start (the front end's cache folder in its
    /// data directory); null makes it on every start.
    /// </summary>
    public static string? CacheDirectory { get; set; }

    /// <summary>
    /// Starts making the clips on a worker thread, so that a front end can overlap it with
    /// opening its window; <see cref="Build"/> waits for whatever is not ready yet.
    /// </summary>
    public static void Prepare() => Task.Run(() =>
    {
        _ = MusicTrack.Clip;
        _ = SoundEffects.Clips;
    });

    public static AudioManager Build()
    {
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        var music = go.AddComponent<AudioSource>();
        music.clip = MusicTrack.Clip;
        music.loop = true;
        music.volume = MusicVolume;
        var effects = go.AddComponent<AudioSource>();
        effects.volume = EffectsVolume;
        var loop = go.AddComponent<AudioSource>();
        loop.loop = true;
        loop.volume = LoopVolume;
        var manager = go.AddComponent<AudioManager>();
        manager.bgM = music;
        manager.sfx = effects;
        manager.soundLoop = loop;
        manager.clips = (AudioClip?[])SoundEffects.Clips.Clone();
        go.SetActive(true);
        return manager;
    }
}
