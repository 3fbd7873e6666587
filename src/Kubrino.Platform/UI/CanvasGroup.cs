using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

/// <summary>Opacity and interactivity of a UI subtree.</summary>
public sealed class CanvasGroup : MonoBehaviour, IAlphaTarget
{
    public float alpha { get; set; } = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
