using Kubrino.Platform.Tweening;

namespace Kubrino.Platform.UI;

/// <summary>A drawn UI element with a colour; it receives pointer hits when <see cref="raycastTarget"/>.</summary>
public abstract class Graphic : MonoBehaviour, IColorTarget, IAlphaTarget
{
    // Kept in a copied field so that instances of a template keep their colour.
    [SerializeField] private Color _color = Color.white;

    public Color color
    {
        get => _color;
        set => _color = value;
    }
    public bool raycastTarget = true;

    public float alpha
    {
        get => color.a;
        set { var c = color; c.a = value; color = c; }
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The canvas this graphic draws on, or null when it is not under one.</summary>
    public Canvas? canvas => UiLayout.RootCanvas(transform);
}
