using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kubrino.Desktop;

/// <summary>
/// Sends the engine's mix to the sound device: one raylib audio stream whose callback, on the
/// audio thread, asks <see cref="AudioOutput"/> for the next block. Without a device the mix is
/// still made, frame by frame up to the frame clock, so a recording and the voices' timing are
/// the same as with one; nothing is heard.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private const int BlockFrames = 1024;

    private readonly bool _device;
    private readonly AudioStream _stream;
    private readonly AudioRecording? _recording;
    private bool _started;

    private DesktopAudio(bool device, AudioStream stream, AudioRecording? recording)
    {
        _device = device;
        _stream = stream;
        _recording = recording;
    }

    /// <param name="verbose">Let raylib and the sound libraries say why a device failed.</param>
    /// <param name="recording">Where the mix is written as well, or null.</param>
    public static DesktopAudio Open(bool verbose, AudioRecording? recording)
    {
        if (verbose) Raylib.InitAudioDevice();
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (new QuietStderr()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        recording?.Attach();
        AudioStream stream = default;
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            stream = Raylib.LoadAudioStream(AudioOutput.SampleRate, 32, 1);
            ready = Raylib.IsAudioStreamValid(stream);
            if (ready) Raylib.SetAudioStreamCallback(stream, &Fill);
            else Raylib.CloseAudioDevice();
        }
        if (!ready) Debug.LogWarning("Kubrino: no audio device; the game plays silently");
        return new DesktopAudio(ready, stream, recording);
    }

    /// <summary>After each engine step: starts the device on the first frame (so the music opens the stream), or mixes the frame without one.</summary>
    public void Update()
    {
        if (_device)
        {
            if (!_started) Raylib.PlayAudioStream(_stream);
            _started = true;
        }
        else AudioOutput.MixTo(Time.realtimeSinceStartupAsDouble);
        _recording?.Flush();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames);
        try
        {
            AudioOutput.Mix(block);
        }
        catch (Exception e)
        {
            // Nothing may escape into the audio thread; a failed block is silence.
            block.Clear();
            Debug.LogException(e);
        }
    }

    public void Dispose()
    {
        if (_device)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        _recording?.Flush();
    }
}
