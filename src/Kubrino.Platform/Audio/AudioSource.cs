namespace Kubrino.Platform;

/// <summary>
/// Plays clips. Requests go to <see cref="AudioOutput"/>. <see cref="Play"/> starts the source's
/// own voice (from the beginning); <see cref="Pause"/>, <see cref="UnPause"/> and
/// <see cref="Stop"/> act on that voice only, so one-shots already sounding always finish.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    internal int voice = -1;

    /// <summary>The source's own voice is sounding (started, not paused, not stopped, not over).</summary>
    public bool isPlaying => voice >= 0 && AudioOutput.IsVoicePlaying(voice);

    /// <summary>The source's own voice is paused and will go on from where it stopped on <see cref="UnPause"/>.</summary>
    public bool isPaused => voice >= 0 && AudioOutput.IsVoicePaused(voice);

    public void Play()
    {
        if (clip is null) return;
        Stop();
        voice = AudioOutput.Start(clip, mute ? 0f : volume, pitch, loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || mute) return;
        AudioOutput.Start(oneShot, volume * volumeScale, pitch, false);
    }

    public void Stop()
    {
        if (voice >= 0) AudioOutput.StopVoice(voice);
        voice = -1;
    }

    public void Pause()
    {
        if (voice >= 0) AudioOutput.PauseVoice(voice);
    }

    public void UnPause()
    {
        if (voice >= 0) AudioOutput.ResumeVoice(voice);
    }

    internal override void OnRemoved() => Stop();
}
