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

    private readonly IEqualityComparer<T> _comparer;
    // Storage goes back to the shelves when the used slots fit in half of it or the set empties (an index
    // node's set, whose demand comes and goes as units pass); otherwise it only grows.
    private readonly bool _shrinks;
    private T[] _items;
    // Stamp of the add that filled each slot; 0 marks a vacant slot.
    private long[] _stamps;
    // Open addressing over the members, each place with the member's hash code beside its slot, so a probe
    // reads one array; twice as long as the slot storage, so at most half full. Only membership comes from
    // it, never an order.
    private Place[] _table;
    private int _tableShift;
    // Vacated slots, the most recent on top.
    private int[] _vacant;
    private int _vacantCount;
    private int _count;
    // Slots [0, _end) have been used since the last restart.
    private int _end;
    // Slots from _top on are vacant: the slot storage has to reach _top only.
    private int _top;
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
        _comparer = comparer ?? EqualityComparer<T>.Default;
        _items = [];
        _stamps = [];
        _table = [];
        _vacant = [];
        Reshape(capacity);
        _vacant = ArrayShelf<int>.Rent(capacity);
    }

    /// <summary>An empty set whose storage beyond the smallest goes back to the shelves as it shrinks.</summary>
    internal SlotSet(IEqualityComparer<T>? comparer, bool shrinks)
        : this(comparer)
    {
        _shrinks = shrinks;
    }

    /// <summary>Number of members.</summary>
    public int Count => _count;

    bool ICollection<T>.IsReadOnly => false;

    /// <summary>Whether <paramref name="item"/> is a member.</summary>
    public bool Contains(T item) => Locate(Checked(item), out _) >= 0;

    /// <summary>Adds <paramref name="item"/>; false when it is already a member (its slot is kept).</summary>
    public bool Add(T item) => Add(item, out _);

    /// <summary>Adds <paramref name="item"/> and gives its slot; false when it is already a member (its slot is kept).</summary>
    internal bool Add(T item, out int slot)
    {
        var at = Locate(Checked(item), out var hash);
        if (at >= 0)
        {
            slot = _table[at].Slot - 1;
            return false;
        }

        if (_vacantCount > 0)
        {
            slot = _vacant[--_vacantCount];
            if (_shrinks) TrimVacant();
        }
        else
        {
            slot = _end++;
        }

        if (slot >= _items.Length) Reshape(System.Math.Max(slot + 1, _items.Length * 2));
        _items[slot] = item;
        var back = slot == _lastRemovedSlot && _comparer.Equals(item, _lastRemoved!);
        _stamps[slot] = back ? _lastRemovedStamp : _nextStamp++;
        ForgetRemoval();
        Put(slot, hash);
        _count++;
        if (slot >= _top) _top = slot + 1;
        return true;
    }

    void ICollection<T>.Add(T item) => Add(item);

    /// <summary>Removes <paramref name="item"/>; false when it is not a member.</summary>
    public bool Remove(T item) => Remove(item, out _);

    /// <summary>Removes <paramref name="item"/> and gives the slot it vacated; false when it is not a member.</summary>
    internal bool Remove(T item, out int slot)
    {
        var at = Locate(Checked(item), out _);
        if (at < 0)
        {
            slot = -1;
            return false;
        }

        slot = _table[at].Slot - 1;
        Unplace(at);
        _count--;
        _lastRemoved = _items[slot];
        _lastRemovedStamp = _stamps[slot];
        _items[slot] = default!;
        _stamps[slot] = 0;
        if (_count == 0)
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
        if (_vacantCount == _vacant.Length) ArrayShelf<int>.Resize(ref _vacant, _vacant.Length * 2, _vacantCount);
        _vacant[_vacantCount++] = slot;
        if (slot == _top - 1)
        {
            // Down to the highest member left (there is one: the set is not empty).
            do _top--;
            while (_stamps[_top - 1] == 0);
            if (_shrinks && ArrayShelf<T>.Oversized(_items.Length, _top) && CanReshape(2 * _top)) Reshape(2 * _top);
        }

        return true;
    }

    /// <summary>Removes every member; the next member takes the first slot.</summary>
    public void Clear()
    {
        ForgetRemoval();
        if (_end == 0) return;
        Array.Clear(_items, 0, _top);
        Array.Clear(_stamps, 0, _top);
        Array.Clear(_table);
        Restart();
    }

    // Raw views for scans that walk the slots themselves (same rule as the enumerator: a slot counts when
    // its stamp is non-zero and below the stamp taken when the walk began).

    /// <summary>The end of the used slots: every slot from here on is vacant.</summary>
    internal int End => _top;

    internal long NextStamp => _nextStamp;

    internal long[] Stamps => _stamps;

    internal T[] Items => _items;

    /// <summary>The length of the slot storage (at least <see cref="End"/>).</summary>
    internal int Capacity => _items.Length;

    /// <summary>The slot that <paramref name="item"/> occupies, or −1 when it is not a member.</summary>
    internal int SlotOf(T item)
    {
        var at = Locate(Checked(item), out _);
        return at < 0 ? -1 : _table[at].Slot - 1;
    }

    // Like the keyed collections, the set takes no null member.
    private static T Checked(T item) => item is null ? throw new ArgumentNullException(nameof(item)) : item;

    private int Home(int hash) => (int)(((uint)hash * 0x9E3779B9u) >> _tableShift);

    // The table position of item, or −1 when it is not a member.
    private int Locate(T item, out int hash)
    {
        hash = _comparer.GetHashCode(item);
        if (_count == 0) return -1;
        var table = _table;
        var mask = table.Length - 1;
        for (var at = Home(hash); ; at = (at + 1) & mask)
        {
            ref readonly var place = ref table[at];
            if (place.Slot == 0) return -1;
            if (place.Hash == hash && _comparer.Equals(_items[place.Slot - 1], item)) return at;
        }
    }

    private void Put(int slot, int hash)
    {
        var table = _table;
        var mask = table.Length - 1;
        var at = Home(hash);
        while (table[at].Slot != 0) at = (at + 1) & mask;
        table[at] = new Place(hash, slot + 1);
    }

    // Empties the place and moves later places of its run back, so no run has a gap.
    private void Unplace(int hole)
    {
        var table = _table;
        var mask = table.Length - 1;
        for (var at = (hole + 1) & mask; table[at].Slot != 0; at = (at + 1) & mask)
        {
            // A place may fill the hole unless its home lies after the hole, up to the place itself.
            var home = Home(table[at].Hash);
            if (((at - home) & mask) < ((at - hole) & mask)) continue;
            table[hole] = table[at];
            hole = at;
        }

        table[hole] = default;
    }

    // Slot storage of the smallest power-of-two length holding `length`, members kept in their slots.
    private void Reshape(int length)
    {
        ArrayShelf<T>.Resize(ref _items, length, _top);
        ArrayShelf<long>.Resize(ref _stamps, length, _top);
        var old = _table;
        _table = ArrayShelf<Place>.Rent(2 * _items.Length);
        _tableShift = 32 - System.Numerics.BitOperations.Log2((uint)_table.Length);
        foreach (var place in old)
            if (place.Slot != 0) Put(place.Slot - 1, place.Hash);
        ArrayShelf<Place>.Return(old);
    }

    // Every array of a smaller shape is on the shelves (the table is twice the slot storage's length).
    private static bool CanReshape(int length) =>
        ArrayShelf<T>.HasSpare(length) && ArrayShelf<long>.HasSpare(length)
        && ArrayShelf<Place>.HasSpare(2 * System.Math.Max(length, ArrayShelf<Place>.MinLength));

    private void TrimVacant()
    {
        if (ArrayShelf<int>.Oversized(_vacant.Length, _vacantCount) && ArrayShelf<int>.HasSpare(2 * _vacantCount))
            ArrayShelf<int>.Resize(ref _vacant, 2 * _vacantCount, _vacantCount);
    }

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
        _top = 0;
        _count = 0;
        _vacantCount = 0;
        if (!_shrinks) return;
        // Back to the smallest storage, which an emptied set keeps: a node drawn again or refilled then
        // takes nothing from the shelves for its first members.
        if (_items.Length > ArrayShelf<T>.MinLength && CanReshape(ArrayShelf<T>.MinLength)) Reshape(ArrayShelf<T>.MinLength);
        TrimVacant();
    }

    // A member's hash code and its slot + 1; 0 marks an empty place.
    private readonly struct Place(int hash, int slot)
    {
        public readonly int Hash = hash;
        public readonly int Slot = slot;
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
            while (_slot < set._top - 1)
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
