namespace Kubrino.Game;

/// <summary>Which cells a bomb blows up, and which blocks go, in the order the blast takes them.</summary>
public static class BombBlast
{
    /// <summary>
    /// The target's cell, then the 27 cells within one step of it on every axis (x outermost,
    /// then y, then z, each from −1 to +1): the target is listed twice.
    /// </summary>
    public static List<Vector3Int> Cells(Vector3Int target)
    {
        var cells = new List<Vector3Int>(28) { target };
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    cells.Add(new Vector3Int(target.x + x, target.y + y, target.z + z));
        return cells;
    }

    /// <summary>
    /// Indices into <paramref name="blocks"/> (the cells of the blocks still free to go) of those
    /// the blast takes, in cell order, each once: a block blown up is moving, so its second
    /// listing finds it gone.
    /// </summary>
    public static List<int> Hits(Vector3Int target, IReadOnlyList<Vector3Int> blocks)
    {
        var hits = new List<int>();
        foreach (var cell in Cells(target))
            for (int i = 0; i < blocks.Count; i++)
                if (blocks[i] == cell && !hits.Contains(i)) hits.Add(i);
        return hits;
    }
}
