namespace Kubrino.Game;

/// <summary>
/// Keeps a button's icon just left of its centred label, so the pair reads as one group whatever
/// the label says (a longer text in another language, a switch's other state).
/// </summary>
public class IconBesideLabel : MonoBehaviour
{
    public Text? label;
    public RectTransform? icon;
    /// <summary>The label box's centre and width, and the gap kept between icon and text.</summary>
    public float labelCentre, labelWidth, gap = 18f;

    private string? _placedFor;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (label == null || icon == null) return;
        var text = label.text;
        if (ReferenceEquals(text, _placedFor)) return;
        _placedFor = text;
        float textWidth = Math.Min(labelWidth, label.PreferredWidth);
        float size = icon.sizeDelta.X;
        icon.anchoredPosition = new Vector2(labelCentre - textWidth / 2f - size / 2f - gap, icon.anchoredPosition.Y);
    }
}
