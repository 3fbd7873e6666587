using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

/// <summary>
/// Opacity and interactivity of a UI subtree: alpha multiplies down the hierarchy, and a group that is
/// not <see cref="interactable"/> or does not <see cref="blocksRaycasts"/> makes everything below it
/// unclickable (the pointer passes through when raycasts are not blocked).
/// </summary>
public sealed class CanvasGroup : MonoBehaviour, IAlphaTarget
{
    [SerializeField] private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = System.Math.Clamp(value, 0f, 1f);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When set, parent groups do not affect this subtree.</summary>
    public bool ignoreParentGroups;
}
