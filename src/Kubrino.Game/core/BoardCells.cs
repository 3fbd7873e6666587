namespace Kubrino.Game;

/// <summary>
/// The board as a grid of cells, read from the blocks' own cells: which block can leave (no block
/// on the cells of its path to the edge, as <see cref="LevelAnalyzer"/> reads a level) and which
/// one the camera sees (no block on the cells between its middle and the eye). It answers what
/// the board's ray casts answer on a board at rest, without casting any: a cast tests every
/// collider in the scene, so asking it of every block at once stalls a frame on a large board.
/// </summary>
/// <remarks>
/// Every block still on the board holds its cell, a moving one too: a sliding block's place-holder
/// stays in its cell, and a block flying off is in the way until it has gone. So a block found free
/// here is free for the ray as well. Blocks in transit between cells are not seen as cover.
/// </remarks>
public sealed class BoardCells
{
    private BlockView?[] _cells = [];
    private Vector3Int _min, _size;
    private Transform? _frame;
    private bool _framed;
    // Cell coordinates of a point in the frame's space: the frame-local point plus this.
    private Vector3 _offset;

    /// <summary>Blocks on the board at the last <see cref="Build"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Reads the cells of the blocks on the board (active ones); false when there are none.</summary>
    public bool Build(IReadOnlyList<BlockView> blocks)
    {
        Count = 0;
        _frame = null;
        _framed = false;
        var min = new Vector3Int(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new Vector3Int(int.MinValue, int.MinValue, int.MinValue);
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null || !b.gameObject.activeInHierarchy) continue;
            var p = b.data.position;
            min = new Vector3Int(Math.Min(min.x, p.x), Math.Min(min.y, p.y), Math.Min(min.z, p.z));
            max = new Vector3Int(Math.Max(max.x, p.x), Math.Max(max.y, p.y), Math.Max(max.z, p.z));
            Count++;
            // A block at rest sits on its cell: it ties the board's frame to the grid.
            if (!_framed && !b.moving)
            {
                _framed = true;
                _frame = b.transform.parent;
                _offset = (Vector3)p - b.transform.localPosition;
            }
        }
        if (Count == 0) return false;
        _min = min;
        _size = new Vector3Int(max.x - min.x + 1, max.y - min.y + 1, max.z - min.z + 1);
        int n = _size.x * _size.y * _size.z;
        if (_cells.Length < n) _cells = new BlockView?[n];
        else Array.Clear(_cells, 0, n);
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b == null || !b.gameObject.activeInHierarchy) continue;
            _cells[Index(b.data.position)] = b;
        }
        return true;
    }

    /// <summary>The block in <paramref name="cell"/>, or null (also outside the board).</summary>
    public BlockView? At(Vector3Int cell) => Inside(cell) ? _cells[Index(cell)] : null;

    /// <summary>Whether no block lies on the cells of <paramref name="block"/>'s path to the edge.</summary>
    public bool IsFree(BlockView block)
    {
        var step = block.dir.Step();
        if (step == default) return false;
        var p = block.data.position + step;
        while (Inside(p))
        {
            if (_cells[Index(p)] != null) return false;
            p += step;
        }
        return true;
    }

    /// <summary>
    /// A world point in the grid's coordinates (a block's cell is its middle there), as the board
    /// stood at the last build; zero when no block was at rest to tie the board to the grid.
    /// </summary>
    public Vector3 ToCell(Vector3 world) => !_framed ? default : (_frame != null ? _frame.InverseTransformPoint(world) : world) + _offset;

    /// <summary>A world direction in the grid's coordinates.</summary>
    public Vector3 ToCellDirection(Vector3 world) => _frame != null ? _frame.InverseTransformVector(world) : world;

    /// <summary>
    /// Whether the line from <paramref name="block"/>'s middle to <paramref name="eye"/> (in the
    /// grid's coordinates, see <see cref="ToCell"/>) leaves the board without crossing another
    /// block's cell: the block is the first thing a ray from the eye to its middle meets.
    /// </summary>
    public bool Sees(BlockView block, Vector3 eye)
    {
        if (!_framed) return false;
        var target = eye;
        var cell = block.data.position;
        var d = target - (Vector3)cell;
        // Walk the cells the segment crosses (each cell spans its centre +- 0.5), nearest first.
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        float tx = Crossing(d.X), ty = Crossing(d.Y), tz = Crossing(d.Z);
        float dx = Delta(d.X), dy = Delta(d.Y), dz = Delta(d.Z);
        int x = cell.x, y = cell.y, z = cell.z;
        while (true)
        {
            float t = MathF.Min(tx, MathF.Min(ty, tz));
            if (t > 1f) return true; // the eye is reached
            if (tx <= ty && tx <= tz) { x += sx; tx += dx; }
            else if (ty <= tz) { y += sy; ty += dy; }
            else { z += sz; tz += dz; }
            // A line moves one way on every axis: once past the board on any axis it never comes back.
            if (Past(x, _min.x, _size.x, sx) || Past(y, _min.y, _size.y, sy) || Past(z, _min.z, _size.z, sz)) return true;
            var p = new Vector3Int(x, y, z);
            if (Inside(p) && _cells[Index(p)] != null) return false;
        }
    }

    private static float Crossing(float d) => d == 0f ? float.PositiveInfinity : 0.5f / MathF.Abs(d);
    private static float Delta(float d) => d == 0f ? float.PositiveInfinity : 1f / MathF.Abs(d);

    private static bool Past(int v, int min, int size, int sign) =>
        (v < min && sign <= 0) || (v >= min + size && sign >= 0);

    private bool Inside(Vector3Int p) =>
        p.x >= _min.x && p.x < _min.x + _size.x && p.y >= _min.y && p.y < _min.y + _size.y && p.z >= _min.z && p.z < _min.z + _size.z;

    private int Index(Vector3Int p) => ((p.y - _min.y) * _size.x + (p.x - _min.x)) * _size.z + (p.z - _min.z);
}
