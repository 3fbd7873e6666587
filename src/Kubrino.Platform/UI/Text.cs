namespace Kubrino.Platform.UI;

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
}
