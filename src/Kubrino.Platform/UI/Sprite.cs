namespace Kubrino.Platform.UI;

/// <summary>What an image draws: a named picture the front end knows how to draw.</summary>
public sealed class Sprite
{
    public Sprite(string name) => this.name = name;
    public string name { get; }
}
