using System.Collections;

namespace Vu;

/// <summary>
/// The contact records of one tick: each record at most once, enumerated in the order of recording (the
/// order a set of records that are only ever added and cleared keeps). Records are found again by open
/// addressing on the two units' instance ids and the normal, the fields that make two records equal;
/// emptying it for the next tick takes constant time, and it allocates nothing once grown. Not thread-safe.
/// </summary>
internal sealed class ContactSet : IReadOnlyCollection<CollisionInfo>
{
    private CollisionInfo[] _records = new CollisionInfo[16];
    private int _count;
    // Per table place: the record's index, valid while the place's generation is the current one.
    private int[] _places = new int[32];
    private int[] _placeGenerations = new int[32];
    private int _generation = 1;

    /// <summary>Number of records.</summary>
    public int Count => _count;

    /// <summary>Adds the record; false when an equal record is already here.</summary>
    public bool Add(in CollisionInfo record)
    {
        if (_count * 2 >= _places.Length) Rehash(_places.Length * 2);
        var mask = _places.Length - 1;
        var place = Hash(record) & mask;
        while (_placeGenerations[place] == _generation)
        {
            if (_records[_places[place]].Equals(record)) return false;
            place = (place + 1) & mask;
        }

        if (_count == _records.Length) Array.Resize(ref _records, _count * 2);
        _records[_count] = record;
        _places[place] = _count++;
        _placeGenerations[place] = _generation;
        return true;
    }

    /// <summary>Removes every record.</summary>
    public void Clear()
    {
        // The records hold references to units: let them go.
        Array.Clear(_records, 0, _count);
        _count = 0;
        if (++_generation != int.MaxValue) return;
        Array.Clear(_placeGenerations);
        _generation = 1;
    }

    private void Rehash(int size)
    {
        _places = new int[size];
        _placeGenerations = new int[size];
        _generation = 1;
        var mask = size - 1;
        for (var i = 0; i < _count; i++)
        {
            var place = Hash(_records[i]) & mask;
            while (_placeGenerations[place] == _generation) place = (place + 1) & mask;
            _places[place] = i;
            _placeGenerations[place] = _generation;
        }
    }

    private static int Hash(in CollisionInfo record)
    {
        var h = (ulong)record.Unit.InstanceId * 0x9E3779B97F4A7C15UL;
        h ^= (ulong)record.CollisionUnit.InstanceId * 0xC2B2AE3D27D4EB4FUL;
        h ^= (ulong)record.CollisionNormal.x.RawValue * 0x165667B19E3779F9UL;
        h ^= (ulong)record.CollisionNormal.y.RawValue * 0x27D4EB2F165667C5UL;
        h ^= h >> 31;
        return (int)h & int.MaxValue;
    }

    /// <summary>The records in the order they were added (as many as there were when the walk began).</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<CollisionInfo> IEnumerable<CollisionInfo>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A walk over the records in the order of recording.</summary>
    public struct Enumerator : IEnumerator<CollisionInfo>
    {
        private readonly ContactSet _set;
        private readonly int _end;
        private int _index;

        internal Enumerator(ContactSet set)
        {
            _set = set;
            _end = set._count;
            _index = -1;
        }

        public readonly CollisionInfo Current => _set._records[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _end && _index < _set._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
