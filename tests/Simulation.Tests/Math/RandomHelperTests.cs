/*
 * Checks the random draws of RandomHelper by their properties, because their values cannot be
 * predicted: ranges, membership, reordering, and failures on bad bounds or empty input. Loops
 * repeat the draws so that a rare value outside its range has a chance to show. Only the thread
 * test compares whole sequences, to tell the generators of different threads apart.
 */
namespace Vu.Tests.Math;

public class RandomHelperTests
{
    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        bool sawTrue = false, sawFalse = false;
        for (int n = 0; n < 5000; n++)
        {
            Assert.InRange(RandomHelper.RandInt32(), 0, int.MaxValue - 1);
            Assert.InRange(RandomHelper.RandUInt32(), 0u, (uint)int.MaxValue - 1);
            // The upper bound is exclusive, so 4 must not appear and 3 is the largest draw.
            Assert.InRange(RandomHelper.RandomNumber(-3, 4), -3, 3);
            float unit = RandomHelper.RandFloat01();
            Assert.True(unit >= 0f && unit < 1f, $"RandFloat01 gave {unit}");
            float range = RandomHelper.Range(2f, 3f);
            Assert.True(range >= 2f && range <= 3f, $"Range gave {range}");
            // Both halves are 31-bit draws: bit 31 of each half stays clear.
            Assert.Equal(0L, RandomHelper.RandInt64() & unchecked((long)0x8000000080000000));
            Assert.Equal(0UL, RandomHelper.RandUInt64() & 0x8000000080000000);
            if (RandomHelper.RandomBool()) sawTrue = true; else sawFalse = true;
        }
        Assert.True(sawTrue && sawFalse);
    }

    [Fact]
    public void Equal_bounds_give_the_bound_and_reversed_bounds_fail()
    {
        Assert.Equal(5, RandomHelper.RandomNumber(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.RandomNumber(6, 5));
    }

    [Fact]
    public void RandomArray_picks_an_element_and_fails_on_empty()
    {
        int[] array = [4, 8, 15];
        var list = new List<string> { "a", "b" };
        for (int n = 0; n < 100; n++)
        {
            Assert.Contains(RandomHelper.RandomArray(array), array);
            Assert.Contains(RandomHelper.RandomArray(list), list);
        }
        // The exception type follows the collection: an array fails with its own index error, a
        // list with the range error of its indexer.
        Assert.Throws<IndexOutOfRangeException>(() => RandomHelper.RandomArray(Array.Empty<int>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.RandomArray(new List<int>()));
    }

    [Fact]
    public void BreakRank_keeps_the_elements_and_ignores_short_lists()
    {
        RandomHelper.BreakRank<int>(null);
        var single = new List<int> { 7 };
        RandomHelper.BreakRank(single);
        Assert.Equal([7], single);

        var list = Enumerable.Range(0, 100).ToList();
        RandomHelper.BreakRank(list);
        Assert.Equal(Enumerable.Range(0, 100), list.Order());
        // A fair shuffle leaves 100 elements in order once in 100! runs, so this cannot
        // realistically fail by chance.
        Assert.NotEqual(Enumerable.Range(0, 100), list);
    }

    [Fact]
    public void Each_thread_draws_from_its_own_generator()
    {
        // Each thread seeds its own generator unpredictably: no two threads repeat one sequence.
        var sequences = new int[4][];
        var threads = new Thread[sequences.Length];
        for (int t = 0; t < threads.Length; t++)
        {
            // The lambda needs a copy for each pass: it would otherwise capture the shared t,
            // which moves on before the thread stores its draws.
            int slot = t;
            threads[t] = new Thread(() =>
            {
                var draws = new int[64];
                for (int n = 0; n < draws.Length; n++)
                    draws[n] = RandomHelper.RandInt32();
                sequences[slot] = draws;
            });
            threads[t].Start();
        }
        // Every slot must be filled before the sequences are compared.
        foreach (var thread in threads)
            thread.Join();
        Assert.Equal(4, sequences.Select(s => string.Join(",", s)).Distinct().Count());
    }
}
