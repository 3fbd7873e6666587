namespace Kubrino.Game;

/// <summary>An interface element that shows one text of an ad (headline, call to action, advertiser).</summary>
public class AdTextElement : MonoBehaviour
{
    public string text = "";
}
