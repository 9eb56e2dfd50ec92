/*
 * Checks FixTransform2D against a model computed on raw numbers, and pins the moments at which its
 * cached matrices are rebuilt. LocalModel and WorldModel produce the expected values from the root
 * down, and AssertWorld compares a node with them bit for bit. The lazy-rebuild test instead runs
 * an ordered script over one shared scene, so a step counts on the state left by the steps before
 * it. The last class overwrites the static vectors of Fix2 and restores them at the end, because
 * they are shared with other code.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.MatrixOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixTransform2DTests
{
    /// <summary>The model of the local matrix: T × (R × S), R the row-vector rotation of the negated angle.</summary>
    private static long[] LocalModel(long px, long py, long r, long sx, long sy)
    {
        long negated = Neg(r);
        long s = FP.Sin(R(negated)).RawValue, c = FP.Cos(R(negated)).RawValue;
        long[] scale = { sx, 0, 0, 0, sy, 0, 0, 0, One };
        long[] rotation = { c, s, 0, Neg(s), c, 0, 0, 0, One };
        long[] translation = { One, 0, px, 0, One, py, 0, 0, One };
        // The scale acts first, then the turn, then the shift: with scale 2, a quarter turn and
        // position (10, 0), the point (1, 0) goes to (2, 0), (0, 2) and (10, 2), up to table
        // rounding.
        return MatrixOracle.Mul(translation, MatrixOracle.Mul(rotation, scale));
    }

    /// <summary>World values of a node in the model: matrix, rotation, scale (position is W13, W23).</summary>
    private sealed record World(long[] Matrix, long Rotation, long ScaleX, long ScaleY);

    private static World WorldModel(World? parent, long[] local, long r, long sx, long sy, bool position, bool rotation)
    {
        // Without a parent, or with both flags off, the parent contributes nothing, not even its
        // scale.
        if (parent == null || (!position && !rotation))
            return new World(local, r, sx, sy);
        long[] p = (long[])parent.Matrix.Clone();
        // Not following the position drops the parent's whole matrix, turn and scale included, yet
        // the rotation returned below still adds the parent's angle if that flag is set.
        if (!position)
            (p[0], p[1], p[2], p[3], p[4], p[5]) = (One, 0, 0, 0, One, 0);
        // Only the 2x2 block becomes the identity; p[2] and p[5] stay, so a child at (1, 0) under
        // a root at (10, 0) lands on (11, 0) whatever the root's angle.
        if (!rotation)
            (p[0], p[1], p[3], p[4]) = (One, 0, 0, One);
        // The scales multiply as soon as either flag is set, even where the matrix has lost the
        // parent's scale.
        return new World(MatrixOracle.Mul(p, local), rotation ? Add(parent.Rotation, r) : r,
            FPOracle.Mul(parent.ScaleX, sx), FPOracle.Mul(parent.ScaleY, sy));
    }

    private static void AssertWorld(World expected, FixTransform2D node)
    {
        AssertRaw(expected.Matrix, node.LocalToWorldMatrix);
        // The third column equals the position only while Fix2.zero is (0, 0), since a child's
        // position is its world matrix applied to that vector.
        Assert.Equal(new Fix2(R(expected.Matrix[2]), R(expected.Matrix[5])), node.WorldPosition);
        Assert.Equal(expected.Rotation, node.WorldRotation.RawValue);
        Assert.Equal(new Fix2(R(expected.ScaleX), R(expected.ScaleY)), node.WorldScale);
    }

    public static TheoryData<long, bool, bool> RootAndChild()
    {
        var data = new TheoryData<long, bool, bool>();
        // 2937982705: the table gives sin(−r) = raw −2714144172 where −sin(r) = raw −2714169568.
        foreach (long r in new[] { 0, FP.PI_OVER_2, Neg(FP.PI / 3), 2937982705 })
            foreach (bool position in new[] { true, false })
                foreach (bool rotation in new[] { true, false })
                    data.Add(r, position, rotation);
        return data;
    }

    [Theory]
    [MemberData(nameof(RootAndChild))]
    public void A_child_of_a_turned_root_follows_the_flags(long r, bool position, bool rotation)
    {
        var root = new FixTransform2D { Position = new Fix2(new FP(10), FP.Zero), Rotation = R(r) };
        var child = new FixTransform2D { Parent = root, Position = new Fix2(FP.One, FP.Zero) };
        child.FollowParentPosition = position;
        child.FollowParentRotation = rotation;

        long s = FP.Sin(R(Neg(r))).RawValue, c = FP.Cos(R(Neg(r))).RawValue;
        // A followed turn carries the child's (1, 0) to (c, −s), the first column of the rotation
        // matrix, before the root's 10 is added. With the position flag off, the child stays at
        // (1, 0) in both rotation cases.
        Fix2 expected = (position, rotation) switch
        {
            (true, true) => V(Add(10 * One, c), Neg(s)),
            (true, false) => V(11 * One, 0),
            _ => V(One, 0),
        };
        Assert.Equal(expected, child.WorldPosition);
        Assert.Equal(rotation ? r : 0, child.WorldRotation.RawValue);
        Assert.Equal(Fix2.one, child.WorldScale);
        // Guards the choice of this angle: if the table gave −sin(r) here, the case would no
        // longer tell the two lookups apart.
        if (r == 2937982705)
            Assert.NotEqual(Neg(FP.Sin(R(r)).RawValue), s);

        World rootWorld = WorldModel(null, LocalModel(10 * One, 0, r, One, One), r, One, One, true, true);
        AssertWorld(rootWorld, root);
        AssertWorld(WorldModel(rootWorld, LocalModel(One, 0, 0, One, One), 0, One, One, position, rotation), child);
    }

    public static TheoryData<bool, bool> Flags() => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_three_level_chain_matches_the_model(bool position, bool rotation)
    {
        var random = new Random(1142 + (position ? 2 : 0) + (rotation ? 1 : 0));
        long Next(long limit) => random.NextInt64(-limit * One, limit * One);
        var nodes = new FixTransform2D[3];
        World? parent = null;
        for (int i = 0; i < 3; i++)
        {
            long px = Next(100), py = Next(100), r = Next(7), sx = Next(3), sy = Next(3);
            var node = new FixTransform2D { Position = V(px, py), Rotation = R(r), Scale = V(sx, sy) };
            // Only the middle node takes the flags under test; the leaf follows fully and so shows
            // what the middle passes on.
            bool followPosition = i != 1 || position, followRotation = i != 1 || rotation;
            node.FollowParentPosition = followPosition;
            node.FollowParentRotation = followRotation;
            node.Parent = i > 0 ? nodes[i - 1] : null;
            nodes[i] = node;
            long[] local = LocalModel(px, py, r, sx, sy);
            AssertRaw(local, node.LocalMatrix);
            parent = WorldModel(parent, local, r, sx, sy, followPosition, followRotation);
            // This read also brings the node's stored matrix up to date, which ToWorldPosition
            // below uses without rebuilding it.
            AssertWorld(parent, node);
            Fix2 point = V(Next(50), Next(50));
            Assert.Equal(FixMatrix2DExt.Multiply(M3(parent.Matrix), point), node.ToWorldPosition(point));
            node.ToWorldPosition(point, out Fix2 viaOut);
            Assert.Equal(FixMatrix2DExt.Multiply(M3(parent.Matrix), point), viaOut);
        }
    }

    private sealed class Scene
    {
        public readonly FixTransform2D Root = new();
        public readonly FixTransform2D Child = new();
        /// <summary>
        /// Carries a value from a step's action to its check; it is a field because one step passes
        /// it as an out argument.
        /// </summary>
        public Fix2 Read;

        public Scene() => Child.Parent = Root;
    }

    /// <summary>One scripted step: what it does, then what must hold afterwards.</summary>
    private sealed record Step(string Name, Action<Scene> Act, Func<Scene, bool> Expect)
    {
        public override string ToString() => Name;
    }

    private static readonly Fix2 Moved = new(new FP(5), new FP(7));

    /// <summary>
    /// DirtyForChildren serves as the rebuild detector: a world rebuild sets it, so a step clears
    /// it, acts, and looks whether it has come back. Checks run left to right, and a world read
    /// inside one may itself rebuild.
    /// </summary>
    private static readonly Step[] Script =
    {
        new("fresh root reads the identity world", s => s.Read = s.Root.WorldPosition,
            s => s.Read == Fix2.zero && s.Root.WorldRotation == FP.Zero && s.Root.WorldScale == Fix2.one && s.Root.DirtyForChildren),
        new("child builds from the root", s => s.Read = s.Child.WorldPosition, s => s.Read == Fix2.zero && s.Child.DirtyForChildren),
        new("stored right before any turn", s => s.Read = s.Root.Right, s => s.Read == Fix2.RotateRadian(Fix2.right, FP.Zero)),
        new("root turns: right and the stored matrix stay stale", s =>
            {
                // The setter only marks the node. ToWorldPosition and Right keep using the stored
                // values until a world property is read, which the next step does through
                // WorldRotation before it looks at Right again.
                s.Root.Rotation = FP.PiOver2;
                s.Root.ToWorldPosition(Fix2.right, out s.Read);
            },
            s => s.Read == Fix2.right && s.Root.ToWorldPosition(Fix2.right) == Fix2.right
                && s.Root.Right == Fix2.RotateRadian(Fix2.right, FP.Zero)),
        new("a world read rebuilds the root", s => s.Read = s.Root.Right,
            s => s.Root.WorldRotation == FP.PiOver2 && s.Root.Right == Fix2.RotateRadian(Fix2.right, FP.PiOver2)),
        new("clear the root's mark; the root moves", s =>
            {
                _ = s.Child.WorldPosition;
                // With the mark cleared, only the rebuild caused by the move can set it again. The
                // two steps after this rely on it: a plain child read still gives zero, and
                // TryUpdateLocalToWorld then picks up the mark.
                s.Root.DirtyForChildren = false;
                s.Root.Position = Moved;
                s.Read = s.Root.WorldPosition;
            },
            s => s.Read == Moved && s.Root.DirtyForChildren),
        new("the child has not seen it", s => s.Read = s.Child.WorldPosition, s => s.Read == Fix2.zero),
        new("the child's update sees the mark", s => s.Child.TryUpdateLocalToWorld(), s => s.Child.WorldPosition == Moved),
        new("equal position, rotation and scale rebuild nothing", s =>
            {
                // Had one of these setters marked the node, the read at the end would set the mark
                // again. Height does change here, yet causes no rebuild.
                s.Root.DirtyForChildren = false;
                s.Root.Position = Moved;
                s.Root.Rotation = FP.PiOver2;
                s.Root.Scale = Fix2.one;
                s.Root.Height = 3.5f;
                _ = s.Root.WorldPosition;
            },
            s => !s.Root.DirtyForChildren),
        new("equal follow flags and parent rebuild nothing", s =>
            {
                s.Child.DirtyForChildren = false;
                s.Child.FollowParentPosition = true;
                s.Child.FollowParentRotation = true;
                s.Child.Parent = s.Root;
                _ = s.Child.WorldScale;
            },
            s => !s.Child.DirtyForChildren),
        new("a different scale rebuilds", s =>
            {
                s.Root.Scale = new Fix2(new FP(2), FP.One);
                // Reading the local matrix leaves the world pending: the check first finds the
                // mark still clear, then WorldScale triggers the world rebuild that sets it.
                _ = s.Root.LocalMatrix;
            },
            s => !s.Root.DirtyForChildren && s.Root.WorldScale == new Fix2(new FP(2), FP.One) && s.Root.DirtyForChildren),
        new("a follow flag marks only the world", s =>
            {
                s.Child.DirtyForChildren = false;
                s.Child.FollowParentRotation = false;
                _ = s.Child.LocalMatrix;
            },
            s => !s.Child.DirtyForChildren && s.Child.WorldRotation == FP.Zero && s.Child.DirtyForChildren),
        new("reset on a child with default values", s =>
            {
                // Set by hand so that its clearing is visibly Reset's work. Position, rotation and
                // scale already hold their defaults, so the rebuild at the end cannot hang on one
                // of them changing.
                s.Child.DirtyForChildren = true;
                s.Child.Height = 2f;
                s.Child.Reset();
            },
            s => s.Child.Parent == null && !s.Child.DirtyForChildren && s.Child.Height == 0f && s.Child.FollowParentRotation
                && s.Child.WorldPosition == Fix2.zero && s.Child.DirtyForChildren),
    };

    [Fact]
    public void Lazy_rebuilds_follow_the_script()
    {
        var scene = new Scene();
        foreach (Step step in Script)
        {
            step.Act(scene);
            Assert.True(step.Expect(scene), step.Name);
        }
    }

    [Fact]
    public void World_height_adds_up_the_chain()
    {
        var root = new FixTransform2D { Height = 1.5f };
        var middle = new FixTransform2D { Parent = root, Height = 2.0f };
        var leaf = new FixTransform2D { Parent = middle, Height = 0.25f };
        Assert.Equal(3.75f, leaf.WorldHeight);
        Assert.Equal(1.5f, root.WorldHeight);
    }

    [Fact]
    public void A_parent_that_would_close_a_loop_is_refused_and_changes_nothing()
    {
        var root = new FixTransform2D();
        var middle = new FixTransform2D { Parent = root, Position = new Fix2(new FP(3), FP.Zero) };
        var leaf = new FixTransform2D { Parent = middle };
        // The world is built and the mark cleared first, so that a rebuild caused by a refused
        // assignment would show.
        _ = middle.WorldPosition;
        middle.DirtyForChildren = false;

        foreach (FixTransform2D bad in new[] { middle, leaf })
        {
            var error = Assert.Throws<ArgumentException>(() => middle.Parent = bad);
            Assert.Equal("value", error.ParamName);
            Assert.Same(root, middle.Parent);
            // This read must come before the mark is checked, since a pending rebuild would only
            // run here.
            Assert.Equal(new Fix2(new FP(3), FP.Zero), middle.WorldPosition);
            Assert.False(middle.DirtyForChildren);
        }

        // A root is refused as its own parent as well.
        Assert.Throws<ArgumentException>(() => root.Parent = root);
        Assert.Null(root.Parent);

        // A legal re-parenting afterwards works: the middle node under a moved root of its own.
        var other = new FixTransform2D { Position = new Fix2(FP.Zero, new FP(4)) };
        middle.Parent = other;
        // The new root has not been read yet, so the child's rebuild has to bring in its position
        // too: (3, 0) + (0, 4).
        Assert.Equal(new Fix2(new FP(3), new FP(4)), middle.WorldPosition);
        middle.Parent = null;
        Assert.Equal(new Fix2(new FP(3), FP.Zero), middle.WorldPosition);
    }
}

/// <summary>The writable named vectors of Fix2 are read at the moment a transform uses them.</summary>
[Collection(StaticStateCollection.Name)]
public class FixTransform2DNamedVectorTests
{
    [Fact]
    public void Construction_reset_world_position_and_right_read_the_current_named_vectors()
    {
        long zx = 3 * One, zy = -One / 2, ox = 2 * One, oy = One / 4, r = One / 3;
        try
        {
            Fix2.zero = V(zx, zy);
            Fix2.one = V(ox, oy);
            Fix2.right = V(0, One);

            var root = new FixTransform2D();
            Assert.Equal((V(zx, zy), V(ox, oy)), (root.Position, root.Scale));
            root.Rotation = R(r);
            // A root's world position is its local position, not the matrix applied to the current zero.
            Assert.Equal(V(zx, zy), root.WorldPosition);
            Assert.Equal(V(ox, oy), root.WorldScale);
            long s = FP.Sin(R(r)).RawValue, c = FP.Cos(R(r)).RawValue;
            // Right turns the current right vector (0, 1): (x·c − y·s, x·s + y·c).
            Assert.Equal(V(Neg(s), c), root.Right);

            // A child's world position is its world matrix applied to the current zero.
            var child = new FixTransform2D { Parent = root, Position = V(One, 2 * One), Scale = V(One, One) };
            long[] w = Raw(child.LocalToWorldMatrix);
            // The matrix uses the sine of −r, while Right above uses the sine of r.
            long ns = FP.Sin(R(Neg(r))).RawValue, nc = FP.Cos(R(Neg(r))).RawValue;
            long[] rootLocal = MatrixOracle.Mul(new[] { One, 0, zx, 0, One, zy, 0, 0, One },
                MatrixOracle.Mul(new[] { nc, ns, 0, Neg(ns), nc, 0, 0, 0, One }, new[] { ox, 0, 0, 0, oy, 0, 0, 0, One }));
            // The child's angle is zero and its scale one, so its local matrix is the plain shift
            // (1, 2).
            Assert.Equal(MatrixOracle.Mul(rootLocal, new[] { One, 0, One, 0, One, 2 * One, 0, 0, One }), w);
            Assert.Equal(V(Add(Add(Mul(w[0], zx), Mul(w[1], zy)), w[2]), Add(Add(Mul(w[3], zx), Mul(w[4], zy)), w[5])),
                child.WorldPosition);

            Fix2.zero = V(-7 * One, 5);
            Fix2.one = V(One / 2, 3 * One);
            // The new values must be read at this moment, not kept from construction. Reset also
            // detaches the child, so its world position is again its local one.
            child.Reset();
            Assert.Equal((V(-7 * One, 5), V(One / 2, 3 * One)), (child.Position, child.Scale));
            Assert.Equal(V(-7 * One, 5), child.WorldPosition);
        }
        finally
        {
            Fix2.ResetNamedVectors();
        }
    }
}
