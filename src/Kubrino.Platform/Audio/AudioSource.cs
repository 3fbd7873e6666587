namespace Kubrino.Platform;

/// <summary>Plays clips. Requests go to <see cref="AudioOutput"/>, which the front end drains.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake;

    internal int voice = -1;

    public bool isPlaying => voice >= 0 && AudioOutput.IsVoicePlaying(voice);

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

    public void Pause() => Stop();

    internal override void OnRemoved() => Stop();
}
