namespace Kubrino.Platform;

/// <summary>Sound data: mono float samples made by code, or a WAV file in the assets folder.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[]? samples { get; }
    public int frequency { get; }
    public string? assetPath { get; }
    public float length => samples is null || frequency == 0 ? 0f : samples.Length / (float)frequency;

    public AudioClip(string name, float[] samples, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    private AudioClip(string name, string assetPath, float[]? samples, int frequency)
    {
        this.name = name;
        this.assetPath = assetPath;
        this.samples = samples;
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip read from a WAV file in the assets folder. A file that is missing or cannot be read
    /// is reported and gives a clip without samples, which plays nothing.
    /// </summary>
    public static AudioClip FromAsset(string name, string assetPath)
    {
        var path = Resources.Resolve(Resources.AssetsDirectory, assetPath);
        if (path is null || !File.Exists(path))
        {
            Debug.LogWarning($"Audio: sound file \"{assetPath}\" is not in {Resources.AssetsDirectory}; it is skipped");
            return new AudioClip(name, assetPath, null, 0);
        }
        try
        {
            var (samples, rate) = WavFile.Read(path);
            return new AudioClip(name, assetPath, samples, rate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Audio: sound file \"{assetPath}\" could not be read ({e.Message}); it is skipped");
            return new AudioClip(name, assetPath, null, 0);
        }
    }
}
