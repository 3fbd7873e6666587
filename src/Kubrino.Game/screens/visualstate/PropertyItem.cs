namespace Kubrino.Game;

/// <summary>
/// One state's value of a property record: data as JSON text (format in <see cref="VisualStateJson"/>),
/// or an object reference for reference records.
/// </summary>
[Serializable]
public class PropertyItem
{
    public string jsonValue = "";
    public object? referenceValue;

    public PropertyItem() { }

    public PropertyItem(string jsonValue) => this.jsonValue = jsonValue ?? "";

    public static PropertyItem Reference(object? value) => new() { referenceValue = value };

    /// <summary>Whether the item holds anything (a default value is only used when it does).</summary>
    public bool HasValue => referenceValue is not null || !string.IsNullOrWhiteSpace(jsonValue);
}
