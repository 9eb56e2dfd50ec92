namespace Vu;

// Unit merging: a unit with a merge component absorbs its edge-adjacent equals, pass after pass.
public sealed partial class PhysicsWorldCom
{
    private void RecallMerge(UnitEntity unit)
    {
        var found = ListComponent<UnitEntity>.Create();
        var candidates = ListComponent<EntityRef<UnitEntity>>.Create();
        try
        {
            var self = new EntityRef<UnitEntity>(unit);
            while (true)
            {
                found.Clear();
                // A handler run by an earlier pass may have disposed the world.
                if (_root == null) return;
                PhysicsQuery.FindMergeUnits(unit, _root, found);
                if (found.Count == 0) return;

                // Disposing a candidate runs game handlers, which may dispose other candidates (whose objects
                // can come back from the pool as new units) or the unit itself: each counts only while it is
                // still the incarnation that was found.
                candidates.Clear();
                foreach (var candidate in found) candidates.Add(new EntityRef<UnitEntity>(candidate));

                var absorbed = false;
                foreach (var candidate in candidates)
                {
                    if (!self.IsValid) return;
                    if (!candidate.IsValid) continue;
                    var other = candidate.Entity!;
                    var merge = unit.Merge;
                    if (merge == null || !merge.CanMerge(other)) continue;
                    merge.Merge(other);
                    other.Dispose();
                    absorbed = true;
                }

                if (!absorbed || !self.IsValid) return;
            }
        }
        finally
        {
            candidates.Dispose();
            found.Dispose();
        }
    }
}
