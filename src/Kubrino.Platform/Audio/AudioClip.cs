namespace Kubrino.Platform;

/// <summary>Sound data: mono float samples made by code, or a file in the assets folder.</summary>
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

    private AudioClip(string name, string assetPath)
    {
        this.name = name;
        this.assetPath = assetPath;
    }

    public static AudioClip FromAsset(string name, string assetPath) => new(name, assetPath);
}
