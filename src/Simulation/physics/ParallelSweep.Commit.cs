namespace Vu;

// The commit: the serial tick's loop, taking each mover's computed sweep where it still holds.
internal sealed partial class ParallelSweep
{
    private void Commit<TRules>(TRules rules, SlotSet<UnitEntity> units, FP deltaTime, int shift) where TRules : ISweepRules
    {
        var start = PhysicsChanges.Count;
        // Set once anything but a committed mover's own re-filing changed: from then on every sweep runs at its turn.
        var stale = false;
        var root = rules.SweptWorld?.RootAabb ?? default;
        var rootBox = RawBox.Of(root);
        _conflicts.Begin(_count, shift);
        var index = 0;
        foreach (var unit in units)
        {
            var at = index++;
            if (!DynamicSystemCom.TryGetStep(unit, deltaTime, out var velocity, out var move)) continue;
            var collider = unit.Collider!;
            if (!stale && PhysicsChanges.Count != start) stale = true;
            if (!stale && at < _count && Holds(rules, ref _movers[at], unit, collider, velocity))
            {
                ref var m = ref _movers[at];
                move = m.Result;
                Replay(rules, unit, ref m);
                Reused++;
            }
            else
            {
                DynamicSystemCom.Check(rules, unit, ref move);
                SweptAtTurn++;
            }

            if (stale || (move.x == FP.Zero && move.y == FP.Zero))
            {
                DynamicSystemCom.Move(unit, move);
                continue;
            }

            PhysicsChanges.Own = unit;
            try
            {
                DynamicSystemCom.Move(unit, move);
            }
            finally
            {
                PhysicsChanges.Own = null;
            }

            if (PhysicsChanges.Count != start || unit.Collider != collider)
            {
                stale = true;
                continue;
            }

            // A box beyond the root is filed at the root, where a search covering the root lists it without
            // testing it: no search bounds what such a move changes. (Where the mover was matters only to the
            // sweeps that listed it, which know.)
            if (!Within(RawBox.Of(collider.IndexBox), rootBox))
            {
                stale = true;
                continue;
            }

            _committed.Add(unit);
            _conflicts.Add(collider.IndexBox);
        }
    }

    // True when the mover's computed sweep still holds: computed, inputs unchanged, no mover it hit has moved,
    // and no committed mover entered a box its searches could list and hit. Units its searches listed but did
    // not hit leave no trace in its outcome.
    private bool Holds(ISweepRules rules, ref Mover m, UnitEntity unit, ColliderCom collider, Fix2 velocity)
    {
        if (m.State != Computed || !ReferenceEquals(m.Unit, unit) || !ReferenceEquals(m.Collider, collider)) return false;
        if (m.Velocity != velocity || collider.Layer != m.Layer || collider.IsTrigger != m.Trigger) return false;
        var box = DynamicSystemCom.SweptBox(collider);
        if (box.min != m.Box.min || box.max != m.Box.max) return false;
        var worker = _workers[m.Worker];
        if (_committed.Count > 0)
        {
            for (var i = m.FirstHit; i < m.FirstHit + m.HitCount; i++)
                if (_committed.Contains(worker.Hits[i])) return false;
        }

        var test = new SearchTest(rules, worker.Searches, m.FirstSearch, m.SearchCount);
        return !_conflicts.Any(m.Region, ref test);
    }

    // Whether one of a mover's searches could list a box and hit it.
    private readonly struct SearchTest(ISweepRules rules, Search[] searches, int first, int count) : IBoxTest
    {
        public bool Meets(in Aabb box)
        {
            var other = box;
            for (var i = first; i < first + count; i++)
            {
                var swept = searches[i].Box;
                if (rules.MayFind(swept, searches[i].Move, in box)
                    && CollisionTools2D.IntersectMovingAABBAABB(ref swept, ref other, searches[i].Move, out _))
                    return true;
            }

            return false;
        }
    }

    private void Replay<TRules>(TRules rules, UnitEntity unit, ref Mover m) where TRules : ISweepRules
    {
        var notes = _workers[m.Worker].Notes;
        for (var i = m.FirstNote; i < m.FirstNote + m.NoteCount; i++)
        {
            ref readonly var note = ref notes[i];
            ContactRecords.AddBoth(note.Touch ? rules.Touches : rules.Intersects, unit, note.Other, note.Normal);
        }
    }

    private static bool Within(in RawBox box, in RawBox root) =>
        box.InSafeRange && box.MinX >= root.MinX && box.MinY >= root.MinY && box.MaxX <= root.MaxX && box.MaxY <= root.MaxY;
}
