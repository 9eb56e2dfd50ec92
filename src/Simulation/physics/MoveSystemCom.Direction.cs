namespace Vu;

public partial class MoveSystemCom
{
    /// <summary>
    /// One direction of motion, the row of the mover's direction table: the axis, which face leads, the strip
    /// the move sweeps, the face of a hit that can stop it, the push clamp and the normal recorded for the
    /// moving unit. "In" the direction means a positive move for up and right, a negative one for down and left.
    /// </summary>
    private readonly struct Direction
    {
        public static readonly Direction Up = new(EDirectionType.Up, vertical: true, positive: true);
        public static readonly Direction Down = new(EDirectionType.Down, vertical: true, positive: false);
        public static readonly Direction Left = new(EDirectionType.Left, vertical: false, positive: false);
        public static readonly Direction Right = new(EDirectionType.Right, vertical: false, positive: true);

        private readonly bool _vertical;
        private readonly bool _positive;

        private Direction(EDirectionType type, bool vertical, bool positive)
        {
            Type = type;
            _vertical = vertical;
            _positive = positive;
            // Up (0, −1), down (0, 1), left (1, 0), right (−1, 0): from the face met back to the mover.
            var n = positive ? -FP.One : FP.One;
            Normal = vertical ? new Fix2(FP.Zero, n) : new Fix2(n, FP.Zero);
        }

        public EDirectionType Type { get; }

        /// <summary>The normal recorded for the moving unit; the other unit gets its negation.</summary>
        public Fix2 Normal { get; }

        public bool In(FP delta) => _positive ? delta > FP.Zero : delta < FP.Zero;

        /// <summary>Whether a value lies nearer than the limit (short of it in the direction of motion).</summary>
        public bool Nearer(FP value, FP limit) => _positive ? value < limit : value > limit;

        /// <summary>The push no larger in size than the unit's own move.</summary>
        public FP Clamp(FP push, FP delta) => _positive ? FixMath.Min(push, delta) : FixMath.Max(push, delta);

        /// <summary>The mover's leading face on the axis.</summary>
        public FP Lead(in Aabb u) => _vertical ? (_positive ? u.max.y : u.min.y) : (_positive ? u.max.x : u.min.x);

        /// <summary>The face of a hit that can stop the move: the one facing the mover.</summary>
        public FP Face(in Aabb h) => _vertical ? (_positive ? h.min.y : h.max.y) : (_positive ? h.min.x : h.max.x);

        /// <summary>The strip the move sweeps in front of the leading face.</summary>
        public Aabb Strip(in Aabb u, FP delta)
        {
            if (_vertical)
            {
                return _positive
                    ? new Aabb(u.min.x, u.max.y, u.max.x, u.max.y + delta)
                    : new Aabb(u.min.x, u.min.y + delta, u.max.x, u.min.y);
            }

            return _positive
                ? new Aabb(u.max.x, u.min.y, u.max.x + delta, u.max.y)
                : new Aabb(u.min.x + delta, u.min.y, u.min.x, u.max.y);
        }

        /// <summary>A unit's own share of a tick's move on the axis.</summary>
        public FP Share(UnitEntity unit, FP deltaTime)
        {
            var v = DynamicSystemCom.GetVelocity(unit);
            return (_vertical ? v.y : v.x) * deltaTime;
        }

        /// <summary>A move on the axis as a vector.</summary>
        public Fix2 Along(FP delta) => _vertical ? new Fix2(FP.Zero, delta) : new Fix2(delta, FP.Zero);
    }
}
