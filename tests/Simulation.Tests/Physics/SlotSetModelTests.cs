namespace Vu.Tests.Physics;

// The set against a reference written from its documented behaviour alone: slots with stamps, a stack of
// vacated slots, and walks that each keep their own position. Several sets are driven at once, interleaved,
// so storage handed back by one and handed out to another would show as a wrong slot or a lost member.
public class SlotSetModelTests
{
    // seed, members to draw from, hash codes the comparer gives (1: every member collides), shrinking mode.
    public static TheoryData<int, int, int, bool> Runs => new()
    {
        { 1, 6, 1, false },
        { 2, 6, 1, true },
        { 3, 40, 3, false },
        { 4, 40, 3, true },
        { 5, 40, 1 << 30, true },
        // Past 1,024 slots and back, in the mode that gives storage back.
        { 6, 1400, 1 << 30, true },
        { 7, 1400, 7, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Sets_follow_the_reference(int seed, int members, int hashCodes, bool shrinks)
    {
        var comparer = new FewHashes(hashCodes);
        var random = new Random(seed);
        var sets = new SlotSet<int>[3];
        var models = new Model[3];
        var walks = new List<(int Set, Walker Real, Model.Walk Model)>();
        for (var i = 0; i < sets.Length; i++)
        {
            sets[i] = shrinks ? new SlotSet<int>(comparer, shrinks: true) : new SlotSet<int>(comparer);
            models[i] = new Model();
        }

        var steps = members > 100 ? 9000 : 3000;
        var phase = members > 100 ? 1500 : 200;
        for (var step = 0; step < steps; step++)
        {
            var which = random.Next(sets.Length);
            var set = sets[which];
            var model = models[which];
            var key = random.Next(members);
            var roll = random.Next(1000);
            var filling = step / phase % 2 == 0;
            if (roll < 3)
            {
                set.Clear();
                model.Clear();
            }
            else if (roll < 40)
            {
                if (walks.Count < 4) walks.Add((which, new Walker(set), model.Begin()));
            }
            else if (roll < 200 && walks.Count > 0)
            {
                // Steps a walk, on this set or another; a few walks start over.
                var w = random.Next(walks.Count);
                var (on, real, expected) = walks[w];
                if (random.Next(50) == 0)
                {
                    real.Reset();
                    expected.Reset();
                    continue;
                }

                var more = expected.Next(out var member);
                Assert.Equal(more, real.Next(out var got));
                if (more) Assert.Equal(member, got);
                else walks.RemoveAt(w);
            }
            else if (roll < (filling ? 700 : 450))
            {
                Assert.Equal(model.Add(key), set.Add(key));
            }
            else if (roll < 960)
            {
                Assert.Equal(model.Remove(key), set.Remove(key));
            }
            else
            {
                // Remove and add straight back: the member keeps its place.
                Assert.Equal(model.Remove(key), set.Remove(key));
                Assert.Equal(model.Add(key), set.Add(key));
            }

            Assert.Equal(model.Count, set.Count);
            Assert.Equal(model.SlotOf(key), set.SlotOf(key));
            Assert.Equal(model.SlotOf(key) >= 0, set.Contains(key));
            Assert.Equal(model.End, set.End);
            if (members <= 100 || step % 97 == 0)
            {
                for (var i = 0; i < sets.Length; i++) Assert.Equal(models[i].Members(), Members(sets[i]));
                var copy = new int[set.Count + 1];
                set.CopyTo(copy, 1);
                Assert.Equal(model.Members(), copy[1..]);
                AssertOwnStorage(sets);
            }
        }
    }

    // A walk begun before the set emptied and regrew, with the member that emptied it back in its place.
    [Fact]
    public void A_walk_past_a_shrink_and_regrowth_in_the_shrinking_mode()
    {
        var set = new SlotSet<int>(null, shrinks: true);
        var model = new Model();
        for (var k = 0; k < 300; k++)
        {
            set.Add(k);
            model.Add(k);
        }

        var real = new Walker(set);
        var expected = model.Begin();
        for (var k = 0; k < 10; k++) Assert.Equal(expected.Next(out var a) ? a : -1, real.Next(out var b) ? b : -1);
        // Down to one member (storage given back), then that one out and straight back, then up again.
        for (var k = 0; k < 300; k++)
        {
            if (k == 150) continue;
            set.Remove(k);
            model.Remove(k);
        }

        set.Remove(150);
        model.Remove(150);
        set.Add(150);
        model.Add(150);
        for (var k = 1000; k < 1300; k++)
        {
            set.Add(k);
            model.Add(k);
        }

        var visits = new List<int>();
        while (real.Next(out var member)) visits.Add(member);
        var modelVisits = new List<int>();
        while (expected.Next(out var member)) modelVisits.Add(member);
        Assert.Equal([150], modelVisits);
        Assert.Equal(modelVisits, visits);
        Assert.Equal(model.Members(), Members(set));
    }

    // No two live sets share a slot storage or a stamp array: the shelves never hand out one still in use.
    private static void AssertOwnStorage(SlotSet<int>[] sets)
    {
        var items = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var set in sets)
        {
            Assert.True(items.Add(set.Items));
            Assert.True(items.Add(set.Stamps));
        }
    }

    private static List<int> Members(SlotSet<int> set)
    {
        var list = new List<int>();
        foreach (var member in set) list.Add(member);
        return list;
    }

    // The enumerator is a struct; boxed here so the walk lists can hold it.
    private sealed class Walker(SlotSet<int> set)
    {
        private SlotSet<int>.Enumerator _e = set.GetEnumerator();

        public bool Next(out int member)
        {
            var more = _e.MoveNext();
            member = more ? _e.Current : 0;
            return more;
        }

        public void Reset() => _e.Reset();
    }

    private sealed class FewHashes(int codes) : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int value) => value % codes;
    }

    // Slots hold a member and a token: a new token for every joining, the old one when a member comes
    // straight back (the last change to the set was its removal).
    private sealed class Model
    {
        private readonly List<(int Member, long Token)?> _slots = [];
        private readonly Stack<int> _vacant = new();
        private readonly List<Walk> _walks = [];
        private int _end;
        private long _nextToken = 1;
        private (int Member, int Slot, long Token)? _lastRemoved;

        public int Count { get; private set; }

        public int End
        {
            get
            {
                for (var s = _slots.Count - 1; s >= 0; s--)
                    if (_slots[s] != null) return s + 1;
                return 0;
            }
        }

        public int SlotOf(int member) => _slots.FindIndex(x => x is { } m && m.Member == member);

        public bool Add(int member)
        {
            if (SlotOf(member) >= 0) return false;
            var slot = _vacant.Count > 0 ? _vacant.Pop() : _end++;
            while (_slots.Count <= slot) _slots.Add(null);
            var token = _lastRemoved is { } r && r.Member == member && r.Slot == slot ? r.Token : _nextToken++;
            _lastRemoved = null;
            _slots[slot] = (member, token);
            Count++;
            return true;
        }

        public bool Remove(int member)
        {
            var slot = SlotOf(member);
            if (slot < 0) return false;
            var token = _slots[slot]!.Value.Token;
            _slots[slot] = null;
            Count--;
            if (Count > 0)
            {
                _vacant.Push(slot);
                _lastRemoved = (member, slot, token);
                return true;
            }

            // Renumbered from the first slot, where this member would come back: each walk that had not
            // reached its old slot will reach it there.
            foreach (var walk in _walks) walk.Position = slot > walk.Position ? -1 : int.MaxValue;
            _vacant.Clear();
            _end = 0;
            _lastRemoved = (member, 0, token);
            return true;
        }

        public void Clear()
        {
            _slots.Clear();
            _vacant.Clear();
            _end = 0;
            Count = 0;
            _lastRemoved = null;
        }

        public List<int> Members() => [.. _slots.Where(x => x != null).Select(x => x!.Value.Member)];

        public Walk Begin()
        {
            var walk = new Walk(this, _nextToken);
            _walks.Add(walk);
            return walk;
        }

        public sealed class Walk(Model model, long firstLater)
        {
            public int Position = -1;

            public bool Next(out int member)
            {
                var slots = model._slots;
                for (var s = Position == int.MaxValue ? slots.Count : Position + 1; s < slots.Count; s++)
                {
                    if (slots[s] is not { } m || m.Token >= firstLater) continue;
                    Position = s;
                    member = m.Member;
                    return true;
                }

                Position = int.MaxValue;
                member = 0;
                return false;
            }

            public void Reset() => Position = -1;
        }
    }
}
