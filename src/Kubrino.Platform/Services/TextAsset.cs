namespace Kubrino.Platform;

/// <summary>A text file from the assets folder.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string text { get; }

    public override string ToString() => text;
}
