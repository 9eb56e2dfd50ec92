/*
 * Compares index queries with two linear scans, one reaching each box through its unit and one
 * over copied boxes, which separates the gain of the index from the cost of following references.
 * Setup builds a world of static units, copies their boxes and makes the query shapes; the timed
 * methods then run the same 64 shapes and return hit totals. Nothing here moves a unit after
 * Setup, so the copied boxes stay valid. The result buffers are shared and reused, so the methods
 * must run one at a time, and the lists are cleared before each query.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench.Physics;

/// <summary>
/// World queries through the quadtree against two brute-force scans in the same run, one through every
/// unit's collider and one over a flat array of the boxes: an overlap query of a small box, a ray query and
/// a point query, at 1,000, 10,000 and 100,000 units of size 1 spread at a quarter density. Times are per
/// query; read the ratios. The index rows must show no allocation. Units tested per query: --tick-stats.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 6)]
public class QueryBench
{
    internal const int Queries = 64;
    /// <summary>
    /// The widest int range, handed to the index queries as their lower and upper bound; the scans
    /// apply no such bound.
    /// </summary>
    private const int AnyMin = int.MinValue;
    private const int AnyMax = int.MaxValue;

    private readonly List<UnitEntity> _units = [];
    private Aabb[] _flat = [];
    /// <summary>
    /// Preallocated far above need so that it does not grow while timed: a 2 × 2 box meets units of
    /// size 1 whose centres lie in a 3 × 3 area, about 9 × 0.25 = 2.25 of them.
    /// </summary>
    private readonly List<UnitEntity> _results = new(1024);
    private readonly List<RaycastHit2D> _bruteHits = new(1024);
    private readonly RaycastHit2D[] _hitArray = new RaycastHit2D[4096];
    private readonly Aabb[] _boxes = new Aabb[Queries];
    private readonly Fix2[] _points = new Fix2[Queries];
    private readonly Ray2D[] _rays = new Ray2D[Queries];
    private GameWorldCom _world = null!;
    private FP _rayLength;

    [Params(1000, 10000, 100000)]
    public int Units;

    [GlobalSetup]
    public void Setup()
    {
        var scene = BenchFramework.Start();
        // Four squares of ground per unit give the quarter density: 1,000 units need √4000, cut to
        // 63, while 10,000 give 200 and 100,000 give 632.
        var side = (int)System.Math.Sqrt(Units * 4.0);
        _world = scene.AddChild<GameWorldCom, Aabb, string>(new Aabb(FP.Zero, FP.Zero, side, side), "Bench");
        var random = new Random(42);
        for (var i = 0; i < Units; i++)
        {
            // Draws the raw value directly, where 1L << 32 stands for 1, so positions get
            // fractional parts and lie from 1 up to, but not including, side - 1.
            var position = new Fix2(FP.FromRaw(random.NextInt64(1L << 32, (long)(side - 1) << 32)),
                FP.FromRaw(random.NextInt64(1L << 32, (long)(side - 1) << 32)));
            _units.Add(_world.CreateStaticUnit(i + 1, position: position, layer: i % 4, size: new Fix2(1, 1)));
        }

        _flat = _units.Select(u => u.Collider!.Aabb).ToArray();
        _rayLength = (FP)20;
        MakeQueries(random, side, _boxes, _points, _rays);
    }

    /// <summary>The query shapes: boxes of 2 × 2, points at their corner, rays of any heading from there.</summary>
    internal static void MakeQueries(Random random, int side, Aabb[] boxes, Fix2[] points, Ray2D[] rays)
    {
        // The length of boxes sets the count, so points and rays must be at least as long.
        for (var i = 0; i < boxes.Length; i++)
        {
            // Corners start 4 in from the low edges and stay below side - 4, so the box, reaching
            // 2 further, ends inside the field. A side under 8 would make NextInt64 throw, as its
            // minimum would exceed its maximum.
            var c = new Fix2(FP.FromRaw(random.NextInt64(4L << 32, (long)(side - 4) << 32)),
                FP.FromRaw(random.NextInt64(4L << 32, (long)(side - 4) << 32)));
            boxes[i] = new Aabb(c, c + new Fix2(2, 2));
            points[i] = c;
            // A raw angle from 0 up to, but not including, a full turn; its cosine and sine give a
            // direction of length 1 up to rounding.
            var angle = FP.FromRaw(random.NextInt64(0, FP.PiTimes2.RawValue));
            rays[i] = new Ray2D(c, new Fix2(FP.Cos(angle), FP.Sin(angle)));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Setup only appends to this list, so units left in it would be scanned again if the same
        // instance were set up once more.
        _units.Clear();
        BenchFramework.Stop();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries), BenchmarkCategory("Overlap")]
    public int OverlapBruteForce()
    {
        var found = 0;
        for (var q = 0; q < Queries; q++)
        {
            var box = _boxes[q];
            foreach (var unit in _units)
            {
                var u = unit.Collider!.Aabb;
                // Strict comparisons leave out boxes that only share an edge: a query from (4, 4)
                // to (6, 6) does not count a unit from (6, 4) to (7, 5), because 6 > 6 is false.
                if (box.max.x > u.min.x && box.max.y > u.min.y && box.min.x < u.max.x && box.min.y < u.max.y) found++;
            }
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Overlap")]
    public int OverlapFlatArray()
    {
        var found = 0;
        var flat = _flat;
        for (var q = 0; q < Queries; q++)
        {
            var box = _boxes[q];
            foreach (ref readonly var u in flat.AsSpan())
                if (box.max.x > u.min.x && box.max.y > u.min.y && box.min.x < u.max.x && box.min.y < u.max.y) found++;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Overlap")]
    public int OverlapIndex()
    {
        var found = 0;
        var physics = _world.PhysicsWorld;
        for (var q = 0; q < Queries; q++)
        {
            _results.Clear();
            // The mask -1 has all bits set, so units on layers 0 to 3 all qualify, as they do in
            // the scans, which ignore layers.
            found += PhysicsQuery.OverlapAabbNonAlloc(_boxes[q], -1, _results, physics, null, AnyMin, AnyMax);
        }

        return found;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries), BenchmarkCategory("Ray")]
    public int RayBruteForce()
    {
        var found = 0;
        for (var q = 0; q < Queries; q++)
        {
            var ray = _rays[q];
            _bruteHits.Clear();
            foreach (var unit in _units)
            {
                var u = unit.Collider!.Aabb;
                if (!CollisionTools2D.RaycastAABB(ray.origin, ray.direction, _rayLength, u.min, u.max, out var hit)) continue;
                // The box test knows nothing of units, so the scan attaches the unit itself;
                // RayFlatArray has only boxes and leaves this out.
                hit.node = unit;
                _bruteHits.Add(hit);
            }

            // Ordering the hits from nearest to farthest is part of the timed work. Raw values
            // sort like the distances they represent, and the static lambda captures nothing, so
            // no closure is allocated.
            _bruteHits.Sort(static (a, b) => a.distance.RawValue.CompareTo(b.distance.RawValue));
            found += _bruteHits.Count;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Ray")]
    public int RayFlatArray()
    {
        var found = 0;
        var flat = _flat;
        for (var q = 0; q < Queries; q++)
        {
            var ray = _rays[q];
            _bruteHits.Clear();
            foreach (ref readonly var u in flat.AsSpan())
                if (CollisionTools2D.RaycastAABB(ray.origin, ray.direction, _rayLength, u.min, u.max, out var hit)) _bruteHits.Add(hit);
            _bruteHits.Sort(static (a, b) => a.distance.RawValue.CompareTo(b.distance.RawValue));
            found += _bruteHits.Count;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Ray")]
    public int RayIndex()
    {
        var found = 0;
        var physics = _world.PhysicsWorld;
        // Each query writes into the same array from the start; only the returned count is kept,
        // so earlier hits need no clearing.
        for (var q = 0; q < Queries; q++)
            found += PhysicsQuery.RaycastNonAlloc(_rays[q], _rayLength, _hitArray, -1, physics, AnyMin, AnyMax, null);
        return found;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries), BenchmarkCategory("Point")]
    public int PointBruteForce()
    {
        var found = 0;
        for (var q = 0; q < Queries; q++)
        {
            var p = _points[q];
            foreach (var unit in _units)
            {
                var u = unit.Collider!.Aabb;
                // Inclusive on all sides, unlike the overlap test: the point (6, 4) counts as
                // inside a unit from (6, 4) to (7, 5).
                if (u.min.x <= p.x && u.min.y <= p.y && u.max.x >= p.x && u.max.y >= p.y) found++;
            }
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Point")]
    public int PointFlatArray()
    {
        var found = 0;
        var flat = _flat;
        for (var q = 0; q < Queries; q++)
        {
            var p = _points[q];
            foreach (ref readonly var u in flat.AsSpan())
                if (u.min.x <= p.x && u.min.y <= p.y && u.max.x >= p.x && u.max.y >= p.y) found++;
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries), BenchmarkCategory("Point")]
    public int PointIndex()
    {
        var found = 0;
        var physics = _world.PhysicsWorld;
        // Adds at most one per query, whereas the scans count each unit that contains the point,
        // so the totals can differ where units overlap.
        for (var q = 0; q < Queries; q++)
            if (PhysicsQuery.PointCast(_points[q], out _, -1, physics, AnyMin, AnyMax)) found++;
        return found;
    }
}
