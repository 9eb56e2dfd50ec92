using System.Globalization;

namespace Vu;

/// <summary>
/// The spatial index of a game world: a quadtree of pooled nodes over the world box with a margin, whose
/// root side is a power of two so that the finest nodes have side 1. Every unit with a collider directly
/// under the world is filed in the deepest node that contains its box and is at least twice as large on
/// both axes. Units that carry a merge component absorb their edge-adjacent equals when they are filed.
/// </summary>
public sealed partial class PhysicsWorldCom : Entity, IAwake<Aabb>, IUpdate
{
    private QuadTree? _root;
    private Aabb _rootAabb;
    private int _depthNum;
    // Merges under way: their survivors' grown boxes are held by the index before the survivor is filed
    // again, so such a box may reach past its node meanwhile.
    private int _merging;

    /// <summary>The margin added on each side of the world box before the root is sized.</summary>
    public int Delta;

    /// <summary>A physics world with the margin of 10.</summary>
    public PhysicsWorldCom() => Delta = 10;

    /// <summary>The root node.</summary>
    public QuadTree Root => _root!;

    /// <summary>The root node's box (square, side a power of two).</summary>
    public Aabb RootAabb => _rootAabb;

    /// <summary>Number of node levels; the root is level 1.</summary>
    public int DepthNum => _depthNum;

    /// <summary>
    /// True while every box the index holds below the root lies within its node (filing routes it there);
    /// false while a merge is under way, whose survivor holds its grown box before it is filed again.
    /// </summary>
    internal bool BoxesWithinNodes => _merging == 0;

    /// <summary>Builds the root over the padded world box (run by its awake system).</summary>
    public void Awake(Aabb aabb)
    {
        var size = aabb.Size + Fix2.one * (FP)2 * (FP)Delta;
        var side = Tools.GetFixMax2Power(size.x, size.y, out _depthNum);
        _rootAabb.SetCenterSize(aabb.Center, new Fix2(side, side));
        _root = PoolFactory<QuadTree>.Get();
        _root.Aabb = _rootAabb;
        LogHelper.Debug(_rootAabb.ToString() + " | " + _depthNum.ToString(CultureInfo.InvariantCulture) + " | " + side.ToString());
    }

    /// <summary>Files a unit that is not yet filed, after checking it; false when the check fails.</summary>
    public bool AddUnit(UnitEntity unit)
    {
        // Once the world's tree is gone (the world is being disposed), reports change nothing.
        if (_root == null || !CheckValid(unit)) return false;
        FindSuitableQuadTree(unit).AddUnit(unit);
        return true;
    }

    /// <summary>
    /// Merges (when the unit carries a merge component), then files the unit or moves it to the node its
    /// box now routes to: added to the new node before it leaves the old one.
    /// </summary>
    public bool AddOrUpdateUnit(UnitEntity unit)
    {
        if (_root == null) return false;
        if (unit.Merge == null) return File(unit);
        _merging++;
        try
        {
            RecallMerge(unit);
            return !unit.IsDisposed && _root != null && File(unit);
        }
        finally
        {
            _merging--;
        }
    }

    private bool File(UnitEntity unit)
    {
        var collider = unit.Collider;
        if (collider == null) return false;
        var old = collider.QuadTree;
        // A node that no longer lists the unit (removed by the game, pruned, or back in the pool) is
        // no filing at all; reading it as one would lose the unit from the index.
        if (old != null && !old.Holds(unit)) old = null;
        var node = FindSuitableQuadTree(unit);
        if (old == null)
        {
            node.AddUnit(unit);
            return true;
        }

        if (node == old)
        {
            node.RefreshBox(unit);
            return true;
        }

        node.AddUnit(unit);
        return old.RemoveUnit(unit);
    }

    /// <summary>Removes the unit from the node its collider names; false when it names none or the node does not list it.</summary>
    public bool RemoveUnit(UnitEntity unit)
    {
        var node = unit.Collider?.QuadTree;
        return _root != null && node != null && node.RemoveUnit(unit);
    }

    /// <summary>Returns the whole tree to the pool.</summary>
    protected override void OnDestroy()
    {
        PhysicsChanges.Bump();
        _root?.Dispose();
        _root = null;
        _rootAabb = default;
        _depthNum = 0;
        Delta = 10;
        base.OnDestroy();
    }

    private bool CheckValid(UnitEntity unit)
    {
        var collider = unit.Collider;
        if (collider == null) return false;
        var box = collider.Aabb;
        if (!(box.min.x < box.max.x && box.min.y < box.max.y))
        {
            LogHelper.Error("unit:{0} is not valid", unit);
            return false;
        }

        if (!_root!.Contains(box))
        {
            LogHelper.Error("unit:{0} is out of root:{1}", box, _root.Aabb);
            return false;
        }

        return true;
    }

    private QuadTree FindSuitableQuadTree(UnitEntity unit) => Route(unit.Collider!.Aabb, true)!;

    /// <summary>
    /// The deepest node that contains the box and is at least twice its size on both axes. Missing nodes on
    /// the way are drawn from the pool when <paramref name="create"/> is set; otherwise null is returned
    /// where one would be needed.
    /// </summary>
    internal QuadTree? Route(Aabb box, bool create)
    {
        var node = _root!;
        FP twiceWidth = (box.max.x - box.min.x) * (FP)2;
        FP twiceHeight = (box.max.y - box.min.y) * (FP)2;
        for (var level = 1; level < _depthNum; level++)
        {
            var nodeBox = node.Aabb;
            long rx = (box.min.x - nodeBox.min.x).AsLong();
            long ry = (box.min.y - nodeBox.min.y).AsLong();
            int slot = Tools.GetIndexOn(rx, ry, _depthNum - 1 - level);
            var child = Tools.InitRangeByParentAndIndex(nodeBox, slot);
            if (!(child.min.x <= box.min.x && child.min.y <= box.min.y && child.max.x >= box.max.x && child.max.y >= box.max.y)
                || child.max.x - child.min.x < twiceWidth || child.max.y - child.min.y < twiceHeight)
                break;

            var next = node.Children[slot];
            if (next == null)
            {
                if (!create) return null;
                next = PoolFactory<QuadTree>.Get();
                next.IndexInParent = (byte)slot;
                next.Parent = node;
                next.Aabb = child;
                node.AddChild(next);
            }

            node = next;
        }

        return node;
    }
}

/// <summary>Builds a new physics world's root over the world box.</summary>
public sealed class PhysicsWorldAwakeSystem : AwakeSystem<PhysicsWorldCom, Aabb>
{
    /// <inheritdoc/>
    protected override void Awake(PhysicsWorldCom self, Aabb aabb) => self.Awake(aabb);
}
