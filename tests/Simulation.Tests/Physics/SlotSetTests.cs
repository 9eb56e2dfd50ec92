namespace Vu.Tests.Physics;

public class SlotSetTests
{
    // Each step: "+n" adds n, "-n" removes n, "c" clears; the expected walk follows the steps.
    public static TheoryData<string, int[]> Sequences => new()
    {
        { "+1 +2 +3", [1, 2, 3] },
        // The most recently vacated slot is reused first.
        { "+1 +2 +3 +4 -2 -3 +5", [1, 5, 4] },
        { "+1 +2 +3 +4 -2 -3 +5 +6", [1, 6, 5, 4] },
        { "+1 +2 +3 +4 -2 -3 +5 +6 +7", [1, 6, 5, 4, 7] },
        // Removing the last member starts again at the first slot.
        { "+1 +2 +3 -1 -2 -3 +4 +5", [4, 5] },
        { "+1 +2 +3 -3 -1 +4", [4, 2] },
        // Clearing starts again at the first slot, forgetting vacated ones.
        { "+1 +2 +3 -2 c +4 +5", [4, 5] },
        // Adding a member twice keeps its slot.
        { "+1 +2 +1", [1, 2] },
        { "-1 +1", [1] },
        // Growing (past the initial capacity of 4) keeps every slot.
        { "+1 +2 +3 +4 -2 +5 +6 +7 +8 +9", [1, 5, 3, 4, 6, 7, 8, 9] },
        { "+1 +2 +3 +4 +5 +6 +7 +8 +9 -1 -9 +10 +11", [11, 2, 3, 4, 5, 6, 7, 8, 10] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Walk_follows_slot_order(string steps, int[] expected)
    {
        var set = Run(steps);
        Assert.Equal(expected, Walk(set));
        Assert.Equal(expected.Length, set.Count);
        Assert.All(expected, member => Assert.NotEqual(-1, set.SlotOf(member)));
    }

    [Theory]
    [InlineData(2, new[] { 1, 2, 3, 4, 5 })] // the current member
    [InlineData(4, new[] { 1, 2, 3, 5 })] // a later member: skipped
    [InlineData(1, new[] { 1, 2, 3, 4, 5 })] // an earlier member
    public void Removal_during_a_walk(int removed, int[] expectedVisits)
    {
        var set = Run("+1 +2 +3 +4 +5");
        var visits = new List<int>();
        foreach (var member in set)
        {
            visits.Add(member);
            if (member == 2) set.Remove(removed);
        }

        Assert.Equal(expectedVisits, visits);
        Assert.DoesNotContain(removed, Walk(set));
    }

    [Fact]
    public void Additions_during_a_walk_are_not_visited_even_in_a_vacated_slot_ahead()
    {
        var set = Run("+1 +2 +3 +4");
        var visits = new List<int>();
        foreach (var member in set)
        {
            visits.Add(member);
            if (member != 1) continue;
            set.Remove(3); // slot 2 ahead of the walk is vacated ...
            set.Add(7); // ... and taken by the new member at once
            set.Add(8); // the slot after the highest
        }

        Assert.Equal([1, 2, 4], visits);
        Assert.Equal([1, 2, 7, 4, 8], Walk(set));
    }

    // "r" removes 4 and adds it straight back, "o" removes 4, adds 9, then adds 4 back, "s" removes 4, removes
    // 5, then adds both back; all while the walk stands on 2.
    [Theory]
    [InlineData("r", new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3, 4, 5 })] // straight back: visited in its place
    [InlineData("o", new[] { 1, 2, 3, 5 }, new[] { 1, 2, 3, 9, 5, 4 })] // another member came first: new
    [InlineData("s", new[] { 1, 2, 3, 5 }, new[] { 1, 2, 3, 4, 5 })] // 5 comes straight back, 4 does not
    public void A_member_taken_out_and_put_back_during_a_walk(string step, int[] expectedVisits, int[] expectedAfter)
    {
        var set = Run("+1 +2 +3 +4 +5");
        var visits = new List<int>();
        foreach (var member in set)
        {
            visits.Add(member);
            if (member != 2) continue;
            set.Remove(4);
            if (step == "o") set.Add(9);
            if (step == "s")
            {
                set.Remove(5);
                set.Add(5);
            }

            set.Add(4);
        }

        Assert.Equal(expectedVisits, visits);
        Assert.Equal(expectedAfter, Walk(set));
    }

    // Steps run while the walk stands on member "at", in the notation of the sequences above. Emptying the
    // set renumbers it from slot 0; a member that comes straight back is still visited when the walk had not
    // reached its old slot, and never twice.
    [Theory]
    [InlineData(3, "-1 -2 -3 -4 -5 +5", new[] { 1, 2, 3, 5 }, new[] { 5 })] // ahead of the walk: visited
    [InlineData(3, "-1 -2 -3 -4 -5 +5 -5 +5", new[] { 1, 2, 3, 5 }, new[] { 5 })] // back twice: once
    [InlineData(3, "-1 -2 -3 -4 -5 +5 +9 -9 -5 +5", new[] { 1, 2, 3, 5 }, new[] { 5 })] // each time straight back
    [InlineData(3, "-1 -2 -4 -5 -3 +3", new[] { 1, 2, 3 }, new[] { 3 })] // the current member: not again
    [InlineData(4, "-2 -3 -4 -5 -1 +1", new[] { 1, 2, 3, 4 }, new[] { 1 })] // behind the walk: not again
    [InlineData(3, "-1 -2 -3 -4 -5 +9", new[] { 1, 2, 3 }, new[] { 9 })] // a new member: not visited
    [InlineData(3, "-1 -2 -3 -4 -5 +9 -9 +5", new[] { 1, 2, 3 }, new[] { 5 })] // not straight back: new
    public void A_walk_past_the_set_emptying_under_it(int at, string steps, int[] expectedVisits, int[] expectedAfter)
    {
        var set = Run("+1 +2 +3 +4 +5");
        var visits = new List<int>();
        foreach (var member in set)
        {
            visits.Add(member);
            if (member == at && visits.Count == at) Apply(set, steps);
        }

        Assert.Equal(expectedVisits, visits);
        Assert.Equal(expectedAfter, Walk(set));
    }

    [Fact]
    public void A_walk_survives_the_set_emptying_and_refilling()
    {
        var set = Run("+1 +2 +3");
        var visits = new List<int>();
        foreach (var member in set)
        {
            visits.Add(member);
            if (member != 1) continue;
            set.Clear();
            set.Add(9);
            set.Add(10);
            set.Add(11);
        }

        Assert.Equal([1], visits);
        Assert.Equal([9, 10, 11], Walk(set));
    }

    [Fact]
    public void A_removed_and_re_added_member_keeps_its_place()
    {
        var set = Run("+1 +2 +3");
        set.Remove(2);
        set.Add(2);
        Assert.Equal([1, 2, 3], Walk(set));
    }

    [Fact]
    public void Value_members_compare_by_value_and_reference_members_by_reference()
    {
        var values = new SlotSet<(int, int)>();
        Assert.True(values.Add((1, 2)));
        Assert.False(values.Add((1, 2)));

        var a = new Box(1);
        var b = new Box(1);
        var refs = new SlotSet<Box>(ReferenceEqualityComparer.Instance);
        Assert.True(refs.Add(a));
        Assert.True(refs.Add(b));
        Assert.Equal(2, refs.Count);
    }

    [Fact]
    public void No_allocation_once_grown()
    {
        var set = new SlotSet<int>();
        for (var i = 0; i < 64; i++) set.Add(i);
        set.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 64; i++) set.Add(i);
            var sum = 0;
            foreach (var member in set) sum += member;
            for (var i = 0; i < 64; i += 2) set.Remove(i);
            set.Clear();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    // Membership under churn, against a plain set; members sharing few hash codes crowd the set's table, so
    // its runs wrap round and close up on removal. A set that gives its storage back as it shrinks keeps the
    // same slots as one that only grows.
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 1 << 30)]
    public void Churn_keeps_membership_and_slots(int seed, int hashCodes)
    {
        var comparer = new FewHashes(hashCodes);
        var growing = new SlotSet<int>(comparer);
        var shrinking = new SlotSet<int>(comparer, shrinks: true);
        var model = new HashSet<int>();
        var random = new Random(seed);
        for (var step = 0; step < 4000; step++)
        {
            var key = random.Next(48);
            var roll = random.Next(100);
            // Phases of filling and of emptying, so the sets grow past 32 slots and shrink back.
            var filling = step / 500 % 2 == 0;
            if (roll == 0)
            {
                growing.Clear();
                shrinking.Clear();
                model.Clear();
            }
            else if (roll < (filling ? 70 : 30))
            {
                var added = model.Add(key);
                Assert.Equal(added, growing.Add(key));
                Assert.Equal(added, shrinking.Add(key));
            }
            else
            {
                var removed = model.Remove(key);
                Assert.Equal(removed, growing.Remove(key));
                Assert.Equal(removed, shrinking.Remove(key));
            }

            Assert.Equal(model.Count, shrinking.Count);
            for (var k = 0; k < 48; k++) Assert.Equal(model.Contains(k), shrinking.Contains(k));
            Assert.Equal(Walk(growing), Walk(shrinking));
            Assert.Equal(growing.SlotOf(key), shrinking.SlotOf(key));
        }
    }

    [Fact]
    public void A_null_member_is_refused()
    {
        var set = new SlotSet<string>();
        Assert.Throws<ArgumentNullException>(() => set.Add(null!));
        Assert.Throws<ArgumentNullException>(() => set.Contains(null!));
        Assert.Throws<ArgumentNullException>(() => set.Remove(null!));
        Assert.Empty(set);
    }

    private sealed class FewHashes(int codes) : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int value) => value % codes;
    }

    private sealed record Box(int Value);

    private static SlotSet<int> Run(string steps)
    {
        var set = new SlotSet<int>();
        Apply(set, steps);
        return set;
    }

    private static void Apply(SlotSet<int> set, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "c") set.Clear();
            else if (step[0] == '+') set.Add(int.Parse(step[1..]));
            else set.Remove(int.Parse(step[1..]));
        }
    }

    private static List<int> Walk(SlotSet<int> set)
    {
        var list = new List<int>();
        foreach (var member in set) list.Add(member);
        return list;
    }
}
