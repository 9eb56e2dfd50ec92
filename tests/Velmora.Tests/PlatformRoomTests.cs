/*
 * Runs the standard platform room for its full number of ticks and checks that each kind of
 * contact it is built for really happens. Listeners on the boxes and position comparisons around
 * each tick record unit ids in a Watch, and the assertions read those sets after the loop. Wall
 * overlaps are gathered on the way and must be empty at the end.
 */
using Vu.Velmora.Replay;

namespace Vu.Velmora.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PlatformRoomTests
{
    /// <summary>
    /// Takes over a scene that is already running and starts one only when there is none.
    /// </summary>
    private static Scene Scene => Framework.Scene ?? Framework.Start(sceneName: "Velmora.Tests");

    // What the boxes of the standard platform room go through, watched from their own events and positions.
    private sealed class Watch
    {
        public readonly HashSet<long> Lifted = [];
        public readonly HashSet<long> Shoved = [];
        public readonly HashSet<long> CrossedLedgeRising = [];
        public readonly HashSet<long> LandedOnLedge = [];
        public readonly HashSet<long> Squeezed = [];
        public readonly HashSet<long> TurnedPlatforms = [];
    }

    [Fact]
    public void The_platform_room_lifts_shoves_squeezes_and_catches_boxes_and_nothing_solid_ends_inside_a_wall()
    {
        var arena = new PlatformScenario().Build(Scene);
        try
        {
            var watch = new Watch();
            // The ceiling is picked by its index, so this depends on the order in which the
            // scenario adds its walls.
            var ceiling = arena.Walls[4];
            foreach (var box in arena.Movers)
            {
                var self = box;
                box.OnIntersectEvent.AddListener((other, info) =>
                {
                    // The normal points from the ledge towards the box: (0, -1) means the box came
                    // from below and passes through, (0, 1) in the touch listener means it rests
                    // on top.
                    if (other.Collider!.Layer == ArenaLayers.Ledge && info.CollisionNormal == new Fix2(0, -1)) watch.CrossedLedgeRising.Add(self.Id);
                });
                box.OnTouchEvent.AddListener((other, info) =>
                {
                    if (other.Collider!.Layer == ArenaLayers.Ledge && info.CollisionNormal == new Fix2(0, 1)) watch.LandedOnLedge.Add(self.Id);
                    if (other == ceiling) watch.Squeezed.Add(self.Id);
                });
            }

            // Holds the starting directions. A platform counts as turned once a sign differs from
            // them, so a mere change of speed is ignored.
            var signs = arena.Platforms.Select(p => Signs(p.Rigidbody!.Velocity)).ToArray();
            var problems = new List<string>();
            for (var tick = 1; tick <= PlatformScenario.DefaultTickCount; tick++)
            {
                // ToArray reads the positions now; a lazy Select would read them after the tick
                // and never show a movement.
                var before = arena.Movers.Select(m => m.Trans.Position).ToArray();
                arena.Tick();
                for (var i = 0; i < arena.Movers.Count; i++)
                {
                    var box = arena.Movers[i];
                    if (box.Trans.Position.y > before[i].y) watch.Lifted.Add(box.Id);
                    if (box.Trans.Position.x != before[i].x) watch.Shoved.Add(box.Id);
                }

                for (var i = 0; i < arena.Platforms.Count; i++)
                {
                    if (Signs(arena.Platforms[i].Rigidbody!.Velocity) != signs[i]) watch.TurnedPlatforms.Add(arena.Platforms[i].Id);
                }

                if (tick % 10 == 0) problems.AddRange(Overlaps.MoversInWalls(arena));
            }

            Assert.Empty(problems);
            Assert.Equal(PlatformScenario.DefaultBoxCount, arena.Movers.Count);
            Assert.True(watch.Lifted.Count >= 5, $"boxes ride the elevators ({watch.Lifted.Count})");
            Assert.True(watch.Shoved.Count > 3, $"sliders and fins shove boxes ({watch.Shoved.Count})");
            Assert.NotEmpty(watch.CrossedLedgeRising);
            Assert.NotEmpty(watch.LandedOnLedge);
            Assert.NotEmpty(watch.Squeezed);
            var roots = arena.Platforms.Where(p => p.Parent == arena.World).Select(p => p.Id).ToHashSet();
            Assert.Equal(7, roots.Count);
            // The first argument is the superset, so every platform directly under the world must
            // have turned. The next check asks the same of at least one platform with another
            // parent.
            Assert.Subset(watch.TurnedPlatforms, roots);
            Assert.Contains(watch.TurnedPlatforms, id => !roots.Contains(id));
            Assert.Contains(arena.Triggers, t => t.UserPoint<UnitMarks>()!.Intersects > 0);
        }
        finally
        {
            arena.Dispose();
        }
    }

    private static (int, int) Signs(Fix2 v) => (FP.Sign(v.x), FP.Sign(v.y));
}
