namespace Kubrino.Game;

/// <summary>Tutorial prompts (hand, rotate, zoom, bomb and extra-moves prompts).</summary>
public class TutorialControl : MonoBehaviour
{
}
