using games.core;

namespace Kubrino.Game;

/// <summary>
/// The music and the short sound effects. <see cref="bgM"/> plays the looping track, <see cref="sfx"/>
/// the one-shots (which may overlap) and <see cref="soundLoop"/> a looping effect; <see cref="clips"/>
/// holds the effects indexed by <see cref="SoundFx"/>. Everything obeys the player's sound switch:
/// with it off no effect starts and the music is paused, and switching it on resumes the music
/// where it stopped. A one-shot already sounding always finishes.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public AudioSource? bgM;
    public AudioSource? sfx;
    public AudioSource? soundLoop;
    public AudioClip?[] clips = new AudioClip?[10];

    static AudioManager() => Engine.resetting += () =>
    {
        Instance = null;
        sfxRequested = null;
    };

    /// <summary>The registered manager, or null when the scene has none.</summary>
    public static AudioManager? Instance { get; private set; }

    /// <summary>Raised for every effect the game asks for, heard or not (tests and tools listen).</summary>
    internal static event Action<SoundFx>? sfxRequested;

    private static bool SoundOn => PlayerDataService.Instance.enableSound;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (SoundOn) bgM?.Play();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays <paramref name="sound"/> once on <see cref="sfx"/>, over whatever else is sounding.</summary>
    public static void PlaySFX(SoundFx sound)
    {
        sfxRequested?.Invoke(sound);
        var manager = Instance;
        if (manager == null || !SoundOn) return;
        var clip = manager.ClipFor(sound);
        if (clip is not null) manager.sfx?.PlayOneShot(clip);
    }

    /// <summary>Puts <paramref name="sound"/> on <see cref="soundLoop"/> and starts it.</summary>
    public static void PlayLoop(SoundFx sound)
    {
        var manager = Instance;
        if (manager == null || !SoundOn || manager.soundLoop is null) return;
        var clip = manager.ClipFor(sound);
        if (clip is null) return;
        manager.soundLoop.clip = clip;
        manager.soundLoop.loop = true;
        manager.soundLoop.Play();
    }

    public static void StopLoop()
    {
        var manager = Instance;
        if (manager == null || !SoundOn) return;
        manager.soundLoop?.Stop();
    }

    /// <summary>Applies the player's sound switch to the music: paused when off, resumed (not restarted) when on.</summary>
    public void SoundSettingChange()
    {
        if (bgM is null) return;
        if (SoundOn)
        {
            if (bgM.isPaused) bgM.UnPause();
            else if (!bgM.isPlaying) bgM.Play();
        }
        else
        {
            if (bgM.isPlaying) bgM.Pause();
            // Already paused (the switch was off before): keep its place for the next resume.
            else if (!bgM.isPaused) bgM.Stop();
        }
    }

    private AudioClip? ClipFor(SoundFx sound)
    {
        int index = (int)sound;
        var clip = index >= 0 && index < clips.Length ? clips[index] : null;
        if (clip is null) Debug.LogWarning($"AudioManager: no clip for sound {sound}; nothing plays");
        return clip;
    }
}
