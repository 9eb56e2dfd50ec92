namespace Vu;

/// <summary>A closer test of a box that lies in a question's region.</summary>
internal interface IBoxTest
{
    /// <summary>True when the box counts.</summary>
    bool Meets(in Aabb box);
}

/// <summary>
/// The boxes the committed movers of a parallel tick entered, on a uniform grid, so that a later mover can
/// ask whether any of them lies where its sweeps searched. Each box is filed in the cells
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
    private Aabb[] _exact = new Aabb[64];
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
        // One box per commit, in at most MaxCellsPerBox cells; the table stays at most half full.
        var entries = System.Math.Max(movers, 1) * MaxCellsPerBox;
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
    public void Add(in Aabb exact)
    {
        var box = RawBox.Of(exact);
        if (_boxCount == _boxes.Length)
        {
            Array.Resize(ref _boxes, _boxCount * 2);
            Array.Resize(ref _exact, _boxCount * 2);
        }

        var index = _boxCount++;
        _boxes[index] = box;
        _exact[index] = exact;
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

    /// <summary>
    /// True when a filed box touches <paramref name="region"/> (its sides within ±2^59) and meets the test.
    /// </summary>
    public bool Any<TTest>(in RawBox region, ref TTest test) where TTest : struct, IBoxTest
    {
        if (_boxCount == 0) return false;
        for (var i = 0; i < _wideCount; i++)
            if (Meets(_wide[i], region, ref test)) return true;

        long x0 = region.MinX >> _shift, x1 = region.MaxX >> _shift, y0 = region.MinY >> _shift, y1 = region.MaxY >> _shift;
        if (Cells(x1 - x0, y1 - y0) > MaxCellsPerQuestion)
        {
            for (var i = 0; i < _boxCount; i++)
                if (Meets(i, region, ref test)) return true;
            return false;
        }

        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        {
            var place = Place(x, y, false);
            if (place < 0) continue;
            for (var entry = _heads[place]; entry >= 0; entry = _entryNext[entry])
                if (Meets(_entryBox[entry], region, ref test)) return true;
        }

        return false;
    }

    private bool Meets<TTest>(int index, in RawBox region, ref TTest test) where TTest : struct, IBoxTest =>
        _boxes[index].Touches(region) && test.Meets(in _exact[index]);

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
