
/*
 * Compares by value: both operators go through the typed Equals, so two records match only when
 * cell and direction agree.
 */
namespace Kubrino.Game;

/// <summary>One cell of a level: grid position and direction. Stored inside the player save.</summary>
[Serializable]
public struct BlockData : IEquatable<BlockData>
{
    public Vector3Int position;
    /// <summary>
    /// Not validated here; DataLoader spawns a block only for values 1 to 6.
    /// </summary>
    public Direction direction;

    public BlockData(Vector3Int position, Direction direction)
    {
        this.position = position;
        this.direction = direction;
    }

    public readonly bool Equals(BlockData o) => position == o.position && direction == o.direction;
    public override readonly bool Equals(object? obj) => obj is BlockData b && Equals(b);
    /// <summary>
    /// Must combine only fields Equals compares, or equal records could hash differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(position, direction);
    public static bool operator ==(BlockData a, BlockData b) => a.Equals(b);
    public static bool operator !=(BlockData a, BlockData b) => !a.Equals(b);
    public override readonly string ToString() => $"{position} {direction}";
}
