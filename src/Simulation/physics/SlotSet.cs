using System.Collections;

namespace Vu;

/// <summary>
/// The set behind every set of units and of contact records in the physics world. Members live in
/// numbered slots and are enumerated in ascending slot order: a new member takes the most recently
/// vacated slot, otherwise the slot after the highest used so far; removing a member vacates its slot;
/// clearing the set, or removing its last member, starts again at the first slot; growing keeps every
/// member's slot. Membership, adding and removing take constant time and allocate nothing once the set
/// has grown.
/// A walk tolerates changes: a member removed before the walk reaches it is skipped, and a member added
/// during the walk is not visited by it. A member removed and added back with nothing added in between
/// keeps its place and counts as never having left, so a walk still visits it there; when it was the last
/// member it comes back in the first slot, and a walk that had not yet reached its old slot still visits it
/// once. Not thread-safe.
/// </summary>
public sealed class SlotSet<T> : ICollection<T>, IReadOnlyCollection<T>
    where T : notnull
{
    private const int DefaultCapacity = 4;

    private readonly Dictionary<T, int> _index;
    private T[] _items;
    // Stamp of the add that filled each slot; 0 marks a vacant slot.
    private long[] _stamps;
    // Vacated slots, the most recent on top.
    private int[] _vacant;
    private int _vacantCount;
    // Slots [0, _end) have been used since the last restart.
    private int _end;
    private long _nextStamp = 1;
    // The last removal, so that the same member added straight back keeps its stamp.
    private int _lastRemovedSlot = -1;
    private long _lastRemovedStamp;
    private T? _lastRemoved;
    // Removing the last member renumbers the set from the first slot. A walk must still visit that member
    // when it comes straight back and the walk had not reached its old slot, so restarts are counted, and
    // for the latest run of restarts that only ever removed that same member (it sits in slot 0 after the
    // first), the restart that began the run and the slot it emptied are kept.
    private int _restarts;
    private int _runFirstRestart;
    private int _runFirstSlot;
    private long _runStamp;

    /// <summary>An empty set; members compare with the default equality of <typeparamref name="T"/>.</summary>
    public SlotSet()
        : this(null)
    {
    }

    /// <summary>An empty set whose members compare with <paramref name="comparer"/> (null for the default).</summary>
    public SlotSet(IEqualityComparer<T>? comparer, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (capacity == 0) capacity = DefaultCapacity;
        _index = new Dictionary<T, int>(capacity, comparer);
        _items = new T[capacity];
        _stamps = new long[capacity];
        _vacant = new int[capacity];
    }

    /// <summary>Number of members.</summary>
    public int Count => _index.Count;

    bool ICollection<T>.IsReadOnly => false;

    /// <summary>Whether <paramref name="item"/> is a member.</summary>
    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds <paramref name="item"/>; false when it is already a member (its slot is kept).</summary>
    public bool Add(T item) => Add(item, out _);

    /// <summary>Adds <paramref name="item"/> and gives its slot; false when it is already a member (its slot is kept).</summary>
    internal bool Add(T item, out int slot)
    {
        if (_index.TryGetValue(item, out slot)) return false;
        if (_vacantCount > 0)
        {
            slot = _vacant[--_vacantCount];
        }
        else
        {
            if (_end == _items.Length) Grow();
            slot = _end++;
        }

        _items[slot] = item;
        var back = slot == _lastRemovedSlot && _index.Comparer.Equals(item, _lastRemoved!);
        _stamps[slot] = back ? _lastRemovedStamp : _nextStamp++;
        ForgetRemoval();
        _index.Add(item, slot);
        return true;
    }

    void ICollection<T>.Add(T item) => Add(item);

    /// <summary>Removes <paramref name="item"/>; false when it is not a member.</summary>
    public bool Remove(T item) => Remove(item, out _);

    /// <summary>Removes <paramref name="item"/> and gives the slot it vacated; false when it is not a member.</summary>
    internal bool Remove(T item, out int slot)
    {
        if (!_index.Remove(item, out slot)) return false;
        _lastRemoved = _items[slot];
        _lastRemovedStamp = _stamps[slot];
        _items[slot] = default!;
        _stamps[slot] = 0;
        if (_index.Count == 0)
        {
            _restarts++;
            if (_restarts == 1 || _lastRemovedStamp != _runStamp)
            {
                _runFirstRestart = _restarts;
                _runFirstSlot = slot;
                _runStamp = _lastRemovedStamp;
            }

            Restart();
            // The first slot is where it comes back.
            _lastRemovedSlot = 0;
            return true;
        }

        _lastRemovedSlot = slot;
        _vacant[_vacantCount++] = slot;
        return true;
    }

    /// <summary>Removes every member; the next member takes the first slot.</summary>
    public void Clear()
    {
        ForgetRemoval();
        if (_end == 0) return;
        _index.Clear();
        Array.Clear(_items, 0, _end);
        Array.Clear(_stamps, 0, _end);
        Restart();
    }

    // Raw views for scans that walk the slots themselves (same rule as the enumerator: a slot counts when
    // its stamp is non-zero and below the stamp taken when the walk began).
    internal int End => _end;

    internal long NextStamp => _nextStamp;

    internal long[] Stamps => _stamps;

    internal T[] Items => _items;

    /// <summary>The slot that <paramref name="item"/> occupies, or −1 when it is not a member.</summary>
    internal int SlotOf(T item) => _index.TryGetValue(item, out var slot) ? slot : -1;

    /// <summary>Copies the members in slot order, starting at <paramref name="arrayIndex"/>.</summary>
    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < Count) throw new ArgumentException("The array is too short", nameof(array));
        foreach (var item in this) array[arrayIndex++] = item;
    }

    /// <summary>A walk over the members in ascending slot order.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void ForgetRemoval()
    {
        _lastRemovedSlot = -1;
        _lastRemoved = default;
    }

    private void Restart()
    {
        _end = 0;
        _vacantCount = 0;
    }

    private void Grow()
    {
        var size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _stamps, size);
        Array.Resize(ref _vacant, size);
    }

    /// <summary>
    /// A walk in ascending slot order. It visits the members that were in the set when the walk began and
    /// are still in it when their slot is reached.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotSet<T> _set;
        // Members added from this stamp on joined after the walk began.
        private readonly long _firstLaterStamp;
        // The set's restart count as of the last step; a change means the slots were renumbered.
        private int _restarts;
        private int _slot;
        private T _current;

        internal Enumerator(SlotSet<T> set)
        {
            _set = set;
            _firstLaterStamp = set._nextStamp;
            _restarts = set._restarts;
            _slot = -1;
            _current = default!;
        }

        /// <summary>The member at the walk's position.</summary>
        public readonly T Current => _current;

        readonly object? IEnumerator.Current => _current;

        /// <summary>Steps to the next member; false at the end.</summary>
        public bool MoveNext()
        {
            var set = _set;
            if (set._restarts != _restarts) FollowRestart(set);
            while (_slot < set._end - 1)
            {
                var stamp = set._stamps[++_slot];
                if (stamp == 0 || stamp >= _firstLaterStamp) continue;
                _current = set._items[_slot];
                return true;
            }

            _current = default!;
            return false;
        }

        // After a restart the only member that can still be due is the one whose removal emptied the set,
        // back in slot 0 with its old stamp. It is due when the walk had not yet reached the slot it left,
        // judged by the first restart since the last step (its slot in the numbering this walk knows).
        private void FollowRestart(SlotSet<T> set)
        {
            var first = _restarts + 1;
            _restarts = set._restarts;
            int emptied;
            if (set._runFirstRestart == first) emptied = set._runFirstSlot;
            else if (set._runFirstRestart < first) emptied = 0;
            else emptied = -1; // a later run began, so that member left for good: nothing old is left
            _slot = _slot < emptied ? -1 : int.MaxValue - 1;
        }

        /// <summary>Starts the walk again from the first slot (members added meanwhile stay unvisited).</summary>
        public void Reset()
        {
            _restarts = _set._restarts;
            _slot = -1;
            _current = default!;
        }

        /// <summary>Nothing to release.</summary>
        public readonly void Dispose()
        {
        }
    }
}
