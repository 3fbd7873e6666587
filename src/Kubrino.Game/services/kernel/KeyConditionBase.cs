namespace Kubrino.Game;

/// <summary>One row of a level table: applies from level <see cref="key"/> on.</summary>
[Serializable]
public class KeyConditionBase
{
    public int key;
}
