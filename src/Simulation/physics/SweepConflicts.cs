namespace Vu;

/// <summary>
/// The boxes the committed movers of a parallel tick left and entered, on a uniform grid, so that a later
/// mover can ask whether any of them touches the region its sweeps searched. Each box is filed in the cells
/// it covers; a box covering more than a few cells is kept in a short list that every question reads. Cells
/// live in an open-addressing table that is emptied in constant time; nothing is allocated once grown.
/// </summary>
internal sealed class SweepConflicts
{
    // A box covering more cells than this is not filed in cells.
    private const int MaxCellsPerBox = 4;
    // A question covering more cells than this reads every box instead.
    private const int MaxCellsPerQuestion = 64;

    private RawBox[] _boxes = new RawBox[64];
    private int _boxCount;
    private int[] _wide = new int[8];
    private int _wideCount;
    // Table places: cell key, first entry, and the generation in which the place was taken.
    private long[] _cellX = new long[256];
    private long[] _cellY = new long[256];
    private int[] _heads = new int[256];
    private int[] _generations = new int[256];
    private int _generation = 1;
    // Entries: the box and the next entry of the same cell.
    private int[] _entryBox = new int[256];
    private int[] _entryNext = new int[256];
    private int _entryCount;
    private int _shift;

    /// <summary>The boxes filed since <see cref="Begin"/>.</summary>
    public int Count => _boxCount;

    /// <summary>
    /// Empties the grid for a tick of at most <paramref name="movers"/> commits, with cells of side 2^<paramref name="shift"/> raw.
    /// </summary>
    public void Begin(int movers, int shift)
    {
        _shift = shift;
        _boxCount = 0;
        _wideCount = 0;
        _entryCount = 0;
        // Two boxes per commit, each in at most MaxCellsPerBox cells; the table stays at most half full.
        var entries = movers * 2 * MaxCellsPerBox;
        if (_entryBox.Length < entries)
        {
            var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)entries);
            _entryBox = new int[size];
            _entryNext = new int[size];
        }

        var places = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(entries * 2, 256));
        if (_heads.Length < places)
        {
            _cellX = new long[places];
            _cellY = new long[places];
            _heads = new int[places];
            _generations = new int[places];
            _generation = 1;
            return;
        }

        if (++_generation != int.MaxValue) return;
        Array.Clear(_generations);
        _generation = 1;
    }

    /// <summary>Files a box (its sides within ±2^59).</summary>
    public void Add(in RawBox box)
    {
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxCount * 2);
        var index = _boxCount++;
        _boxes[index] = box;
        long x0 = box.MinX >> _shift, x1 = box.MaxX >> _shift, y0 = box.MinY >> _shift, y1 = box.MaxY >> _shift;
        if (Cells(x1 - x0, y1 - y0) > MaxCellsPerBox || _entryCount + MaxCellsPerBox > _entryBox.Length)
        {
            if (_wideCount == _wide.Length) Array.Resize(ref _wide, _wideCount * 2);
            _wide[_wideCount++] = index;
            return;
        }

        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var place = Place(x, y, true);
            var entry = _entryCount++;
            _entryBox[entry] = index;
            _entryNext[entry] = _heads[place];
            _heads[place] = entry;
        }
    }

    /// <summary>True when a filed box touches <paramref name="region"/> (its sides within ±2^59).</summary>
    public bool Touches(in RawBox region)
    {
        if (_boxCount == 0) return false;
        for (var i = 0; i < _wideCount; i++)
            if (_boxes[_wide[i]].Touches(region)) return true;

        long x0 = region.MinX >> _shift, x1 = region.MaxX >> _shift, y0 = region.MinY >> _shift, y1 = region.MaxY >> _shift;
        if (Cells(x1 - x0, y1 - y0) > MaxCellsPerQuestion)
        {
            for (var i = 0; i < _boxCount; i++)
                if (_boxes[i].Touches(region)) return true;
            return false;
        }

        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var place = Place(x, y, false);
            if (place < 0) continue;
            for (var entry = _heads[place]; entry >= 0; entry = _entryNext[entry])
                if (_boxes[_entryBox[entry]].Touches(region)) return true;
        }

        return false;
    }

    // The cells of a span of cell columns and rows, as many as counting needs (no product that can wrap).
    private static long Cells(long columns, long rows) =>
        columns >= MaxCellsPerQuestion || rows >= MaxCellsPerQuestion ? long.MaxValue : (columns + 1) * (rows + 1);

    // The table place of a cell; a new one (with no entries) when asked to take it, else -1 when absent.
    private int Place(long x, long y, bool take)
    {
        var mask = _heads.Length - 1;
        var h = (ulong)x * 0x9E3779B97F4A7C15UL ^ (ulong)y * 0xC2B2AE3D27D4EB4FUL;
        var place = (int)(h >> 40) & mask;
        while (_generations[place] == _generation)
        {
            if (_cellX[place] == x && _cellY[place] == y) return place;
            place = (place + 1) & mask;
        }

        if (!take) return -1;
        _generations[place] = _generation;
        _cellX[place] = x;
        _cellY[place] = y;
        _heads[place] = -1;
        return place;
    }
}
