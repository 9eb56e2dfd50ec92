namespace Vu;

public partial struct Aabb
{
    /// <summary>
    /// A centre at which a box of <paramref name="target"/>'s size fits inside this box. Drawn from
    /// the non-deterministic <see cref="RandomHelper"/> (x first, then y) when this box is larger on
    /// both axes; the centre of this box when it is equal on an axis or larger on one axis only; false
    /// with (0, 0) when it is smaller on both axes. Never use it where the simulation must replay.
    /// </summary>
    public readonly bool TryGetRandomPos(Aabb target, out Fix2 pos)
    {
        pos = Fix2.zero;
        Fix2 t = target.Size;
        Fix2 s = Size;
        if (s.x < t.x && s.y < t.y)
            return false;
        if (s.x > t.x && s.y > t.y)
        {
            FP hx = t.x * FP.Half;
            FP hy = t.y * FP.Half;
            float x = RandomHelper.Range((min.x + hx).AsFloat(), (max.x - hx).AsFloat());
            float y = RandomHelper.Range((min.y + hy).AsFloat(), (max.y - hy).AsFloat());
            pos = new Fix2(FP.FromFloat(x), FP.FromFloat(y));
            return true;
        }
        pos = Center;
        return true;
    }
}
