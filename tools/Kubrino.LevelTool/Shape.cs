/*
 * Stores a box-shaped grid as one flat array of flags, with a running count of the filled cells.
 * Writes, including those from Fill, go through the indexer, which keeps that count in step.
 * Outside coordinates read as empty and ignore writes, so neighbour checks need no bounds test.
 */
namespace Kubrino.LevelTool;

/// <summary>A set of occupied cells in a W x H x D grid (no directions yet).</summary>
internal sealed class Shape
{
    public const int MaxSide = 10;

    private readonly bool[] _cells;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Depth { get; }
    public int Count { get; private set; }

    /// <summary>Every cell of the grid filled: a plain box.</summary>
    public bool IsFullBox => Count == Width * Height * Depth;

    public Shape(string name, int width, int height, int depth)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide || depth is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}x{height}x{depth} does not fit a {MaxSide}-cell grid");
        Name = name;
        Width = width;
        Height = height;
        Depth = depth;
        _cells = new bool[width * height * depth];
    }

    public bool Inside(int x, int y, int z) => x >= 0 && x < Width && y >= 0 && y < Height && z >= 0 && z < Depth;

    public bool this[int x, int y, int z]
    {
        get => Inside(x, y, z) && _cells[Index(x, y, z)];
        set
        {
            // Without this check, z == Depth could land on a cell of the next x.
            if (!Inside(x, y, z)) return;
            ref bool cell = ref _cells[Index(x, y, z)];
            // Count moves only when the flag changes, so filling a cell twice counts once.
            if (cell != value) Count += value ? 1 : -1;
            cell = value;
        }
    }

    /// <summary>
    /// z runs fastest, then x, then y: in a 4x3x5 grid, (1, 2, 3) gives (2 * 4 + 1) * 5 + 3 = 48.
    /// </summary>
    public int Index(int x, int y, int z) => (y * Width + x) * Depth + z;

    /// <summary>
    /// Evaluated lazily, in ascending Index order.
    /// </summary>
    public IEnumerable<Vector3Int> Cells()
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                for (int z = 0; z < Depth; z++)
                    if (_cells[Index(x, y, z)]) yield return new Vector3Int(x, y, z);
    }

    /// <summary>Fills every cell for which <paramref name="inside"/> holds.</summary>
    public Shape Fill(Func<int, int, int, bool> inside)
    {
        // Only adds cells; those already filled stay, so successive calls form a union.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                for (int z = 0; z < Depth; z++)
                    if (inside(x, y, z)) this[x, y, z] = true;
        return this;
    }

    public override string ToString() => $"{Name} {Width}x{Height}x{Depth} ({Count} blocks)";
}
