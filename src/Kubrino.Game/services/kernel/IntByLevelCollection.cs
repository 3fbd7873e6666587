namespace Kubrino.Game;

/// <summary>An integer level table, rows in ascending <c>key</c> order.</summary>
[Serializable]
public class IntByLevelCollection
{
    public IntKeyCondition[] data = Array.Empty<IntKeyCondition>();
}
