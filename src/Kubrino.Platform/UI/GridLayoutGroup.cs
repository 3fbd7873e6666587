namespace Kubrino.Platform.UI;

/// <summary>
/// Places its active children in a grid, left to right then top to bottom, in sibling order:
/// <see cref="constraintCount"/> columns of <see cref="cellSize"/> cells, centred horizontally.
/// </summary>
public sealed class GridLayoutGroup : MonoBehaviour
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public int constraintCount = 1;
    public RectOffset padding;

    /// <summary>Also sets this object's height to fit every row (a scroll list's content).</summary>
    public bool fitContentHeight;

    private readonly List<RectTransform> _cells = new();

    public int columns => System.Math.Max(1, constraintCount);

    /// <summary>Height of all rows with padding and spacing.</summary>
    public float PreferredHeight
    {
        get
        {
            int n = CountActiveChildren();
            int rows = (n + columns - 1) / columns;
            return padding.vertical + rows * cellSize.Y + System.Math.Max(0, rows - 1) * spacing.Y;
        }
    }

    /// <summary>Lays the children out now; the draw and hit-test walks also call this.</summary>
    public void SetLayout()
    {
        var self = GetComponent<RectTransform>();
        if (fitContentHeight && self is not null) self.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, PreferredHeight);

        _cells.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null) _cells.Add(rt);
        }

        float width = self is not null ? UiLayout.LocalSize(self).X : 0f;
        int cols = columns;
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float startX = padding.left + System.Math.Max(0f, (width - padding.horizontal - rowWidth) / 2f);
        for (int i = 0; i < _cells.Count; i++)
        {
            int col = i % cols, row = i / cols;
            var rt = _cells[i];
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(
                startX + col * (cellSize.X + spacing.X) + cellSize.X / 2f,
                -(padding.top + row * (cellSize.Y + spacing.Y) + cellSize.Y / 2f));
        }
    }

    private int CountActiveChildren()
    {
        int n = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<RectTransform>() is not null) n++;
        }
        return n;
    }

    protected override void LateUpdate() => SetLayout();
}
