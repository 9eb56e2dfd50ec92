using static Vu.Tests.Physics.MoverKit;

namespace Vu.Tests.Physics;

/// <summary>
/// One world built twice, on the dynamic system and on the swept-box variant, with handlers that only
/// record. Bodies move along lanes and meet tiles, triggers and each other head-on; every tile covers its
/// lane's whole width with room to spare, so no body ever passes along a tile's side (there the rounded
/// oriented box of the dynamic system and the variant's axis-aligned box could differ on a candidate). Off
/// such layouts, or on diagonal moves, positions can part: the unit in the corner of the swept box
/// (<see cref="MoveSystem2Tests"/>) is the case the variant keeps on purpose.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SweepComparisonTests : IDisposable
{
    private const int Side = 40;
    private const int Lanes = 6;
    private const int Ticks = 150;
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed record Side2(GameWorldCom World, List<UnitEntity> Bodies, List<UnitEntity> All,
        Func<IEnumerable<CollisionInfo>> Touches, Func<IEnumerable<CollisionInfo>> Intersects);

    // Lanes along x (or along y when vertical): tiles 1 long and 2 wide over a lane of bodies 0.8 wide, some
    // of them triggers, and two to four bodies per lane at 3 to 25 units per second either way.
    private Side2 Build(bool variant, bool vertical)
    {
        GameWorldCom world;
        Func<IEnumerable<CollisionInfo>> touches, intersects;
        if (variant)
        {
            var (w, system) = World<MoveSystemCom2>(_scope);
            (world, touches, intersects) = (w, () => system.TouchCollisionInfos, () => system.IntersectCollisionInfos);
        }
        else
        {
            world = _scope.World(0, 0, Side, Side);
            var system = (DynamicSystemCom)world.RigidbodySystem!;
            (touches, intersects) = (() => system.TouchCollisionInfos, () => system.IntersectCollisionInfos);
        }

        Fix2 At(double along, double across) => vertical ? P.V(across, along) : P.V(along, across);
        Fix2 Size(double along, double across) => vertical ? P.V(across, along) : P.V(along, across);
        var random = new Random(31);
        var bodies = new List<UnitEntity>();
        var all = new List<UnitEntity>();
        long id = 1;
        for (var lane = 0; lane < Lanes; lane++)
        {
            var across = 4 + 6 * lane;
            // The lane's ends, then its tiles every 4 to 7 cells.
            all.Add(world.CreateStaticUnit(id++, position: At(-0.5, across), size: Size(1, 2)));
            all.Add(world.CreateStaticUnit(id++, position: At(Side + 0.5, across), size: Size(1, 2)));
            var free = new List<int>();
            var next = random.Next(2, 6);
            for (var cell = 0; cell < Side; cell++)
            {
                if (cell != next)
                {
                    free.Add(cell);
                    continue;
                }

                var tile = world.CreateStaticUnit(id++, position: At(cell + 0.5, across), size: Size(1, 2));
                tile.Collider!.IsTrigger = random.Next(3) == 0;
                all.Add(tile);
                next += random.Next(4, 8);
            }

            for (var count = random.Next(2, 5); count > 0; count--)
            {
                var cell = free[random.Next(free.Count)];
                free.Remove(cell);
                free.Remove(cell + 1);
                free.Remove(cell - 1);
                var speed = random.Next(3, 26) * (random.Next(2) == 0 ? -1 : 1);
                var body = world.CreateDynamicUnit(id++, position: At(cell + 0.5, across), size: P.V(0.8, 0.8),
                    velocity: vertical ? P.V(0, speed) : P.V(speed, 0));
                bodies.Add(body);
                all.Add(body);
            }
        }

        return new Side2(world, bodies, all, touches, intersects);
    }

    private static HashSet<(long, long, Fix2)> Set(IEnumerable<CollisionInfo> records) =>
        records.Select(r => (r.Unit.Entity!.Id, r.CollisionUnit.Entity!.Id, r.CollisionNormal)).ToHashSet();

    // The boxes face each other across a gap of at most slack on one axis and overlap strictly on the other.
    private static bool FacesMeet(Aabb a, Aabb b, FP slack)
    {
        bool Near(FP gap) => gap >= FP.Zero && gap <= slack;
        return ((Near(b.min.x - a.max.x) || Near(a.min.x - b.max.x)) && a.min.y < b.max.y && b.min.y < a.max.y)
            || ((Near(b.min.y - a.max.y) || Near(a.min.y - b.max.y)) && a.min.x < b.max.x && b.min.x < a.max.x);
    }

    // How near the sweep counts as touching: a contact within FP.Epsilon of the move (and a raw step of rounding).
    private static FP Slack(UnitEntity a, UnitEntity b)
    {
        FP Move(UnitEntity u) => FixMath.Max(FP.Abs(DynamicSystemCom.GetVelocity(u).x), FP.Abs(DynamicSystemCom.GetVelocity(u).y))
            * PhysicsSettings.DeltaTime;
        return FixMath.Max(Move(a), Move(b)) * FP.Epsilon + FP.FromRaw(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_axis_aligned_moves_the_two_systems_move_every_body_alike_and_differ_only_in_explained_records(bool vertical)
    {
        var dynamic = Build(false, vertical);
        var variant = Build(true, vertical);
        Assert.Equal(dynamic.All.Count, variant.All.Count);
        var byId = dynamic.All.ToDictionary(u => u.Id);
        var pushing = 0;
        var endingOnFace = 0;
        var overlapped = 0;
        for (var tick = 1; tick <= Ticks; tick++)
        {
            var start = dynamic.All.ToDictionary(u => u.Id, u => u.Collider!.Aabb);
            dynamic.World.LogicUpdate();
            variant.World.LogicUpdate();
            for (var i = 0; i < dynamic.Bodies.Count; i++)
                Assert.Equal(dynamic.Bodies[i].Trans.Position, variant.Bodies[i].Trans.Position);

            var end = dynamic.All.ToDictionary(u => u.Id, u => u.Collider!.Aabb);
            var touches = Set(dynamic.Touches());
            var variantTouches = Set(variant.Touches());
            Assert.Subset(touches, variantTouches);
            foreach (var (unit, other, _) in touches.Except(variantTouches))
            {
                // The variant records nothing for a body pushing into a face it already touches (its move
                // projects to zero; the sweep counts a contact within FP.Epsilon of the move as touching, so a
                // body can rest a few raw short of the face), and does not list a unit whose face the move ends
                // exactly on (the axis-aligned cover meets it only there, not strictly). The other unit is where
                // it stood at the sweep: at its start, or at its end when it moved earlier in the tick.
                var slack = Slack(byId[unit], byId[other]);
                if (FacesMeet(start[unit], start[other], slack) || FacesMeet(start[unit], end[other], slack)
                    || FacesMeet(end[unit], start[other], slack))
                    pushing++;
                else if (FacesMeet(end[unit], end[other], FP.Zero)) endingOnFace++;
                else Assert.Fail($"tick {tick}: touch of {unit} and {other} only on the dynamic system");
            }

            var intersects = Set(dynamic.Intersects());
            var variantIntersects = Set(variant.Intersects());
            Assert.Subset(intersects, variantIntersects);
            foreach (var (unit, other, _) in intersects.Except(variantIntersects))
            {
                // The variant never records a trigger the body already overlaps.
                Assert.True(start[unit].Overlaps(start[other]), $"tick {tick}: intersect of {unit} and {other}");
                overlapped++;
            }
        }

        Assert.True(pushing > 0 && overlapped > 0,
            $"both kinds of difference occur ({pushing} + {endingOnFace} touches, {overlapped} intersects)");
    }
}
