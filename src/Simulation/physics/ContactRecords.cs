namespace Vu;

/// <summary>
/// The contact bookkeeping the kinematic mover and the swept-box variant share with the dynamic system:
/// a contact is written for both units (the other one with the negated normal), at most once per tick,
/// and after all moves the touch events are raised, then the intersect events, for records whose two
/// units are still alive.
/// </summary>
internal static class ContactRecords
{
    /// <summary>Adds the unit's record and the other unit's mirrored one.</summary>
    public static void AddBoth(ContactSet set, UnitEntity unit, UnitEntity other, Fix2 normal)
    {
        set.Add(MakeRecord(unit, other, normal));
        set.Add(MakeRecord(other, unit, -normal));
    }

    private static CollisionInfo MakeRecord(UnitEntity unit, UnitEntity other, Fix2 normal) => new()
    {
        Unit = new EntityRef<UnitEntity>(unit),
        CollisionUnit = new EntityRef<UnitEntity>(other),
        CollisionNormal = normal,
    };

    /// <summary>Raises the touch events, then the intersect events; records of a disposed unit are skipped.</summary>
    public static void Raise(ContactSet touches, ContactSet intersects)
    {
        foreach (var record in touches)
        {
            if (record.Unit.IsValid && record.CollisionUnit.IsValid)
                record.Unit.Entity!.OnTouch(record.CollisionUnit.Entity!, record);
        }

        foreach (var record in intersects)
        {
            if (record.Unit.IsValid && record.CollisionUnit.IsValid)
                record.Unit.Entity!.OnIntersect(record.CollisionUnit.Entity!, record);
        }
    }
}
