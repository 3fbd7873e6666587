namespace Kubrino.Game;

/// <summary>A text level table, rows in ascending <c>key</c> order.</summary>
[Serializable]
public class StringByLevelCollection
{
    public StringByCondition[] data = Array.Empty<StringByCondition>();
}
