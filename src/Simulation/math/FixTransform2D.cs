namespace Vu;

/// <summary>
/// A node of a 2D transform hierarchy: local position, rotation (radians) and scale relative to an
/// optional parent, with a local and a local-to-world matrix in the column-vector affine layout of
/// <see cref="FixMatrix2DExt"/>. Setters only mark what is stale; the world getters rebuild it before
/// they read. A child does not notice that its parent moved until <see cref="TryUpdateLocalToWorld"/>
/// sees the parent's <see cref="DirtyForChildren"/> or one of the child's own setters marks it.
/// </summary>
public class FixTransform2D
{
    private FixTransform2D? _parent;
    private FixMatrix _localToWorldMatrix;
    private FixMatrix _localMatrix;
    private FP _localRotation = FP.Zero;
    private FP _worldRotation;
    private Fix2 _localScale = Fix2.one;
    private Fix2 _worldScale;
    private Fix2 _localPosition = Fix2.zero;
    private Fix2 _worldPosition;
    private bool _needsLocalToWorldUpdate;
    private bool _needsLocalUpdate;
    private bool _followParentPosition;
    private bool _followParentRotation;

    /// <summary>Creates a root node at the origin, unrotated, of scale (1, 1), following both parts of a parent.</summary>
    public FixTransform2D()
    {
        _needsLocalToWorldUpdate = true;
        _needsLocalUpdate = true;
        _followParentPosition = true;
        _followParentRotation = true;
        Position = Fix2.zero;
        Rotation = FP.Zero;
        Scale = Fix2.one;
    }

    /// <summary>The parent node, or null for a root; a new parent marks the world values stale.</summary>
    /// <exception cref="ArgumentException">The node itself or one of its descendants is set as its parent.</exception>
    public FixTransform2D? Parent
    {
        get => _parent;
        set
        {
            if (ReferenceEquals(value, _parent))
                return;
            // A loop in the chain would make the world getters and WorldHeight recurse without end.
            for (FixTransform2D? node = value; node != null; node = node._parent)
            {
                if (ReferenceEquals(node, this))
                    throw new ArgumentException("A transform cannot be its own ancestor.", nameof(value));
            }
            _parent = value;
            SetNeedsLocalToWorldUpdate();
        }
    }

    /// <summary>The local position (read without a rebuild); a different value marks both matrices stale.</summary>
    public Fix2 Position
    {
        get => _localPosition;
        set => SetLocal(ref _localPosition, value);
    }

    /// <summary>The local rotation in radians (read without a rebuild); a different value marks both matrices stale.</summary>
    public FP Rotation
    {
        get => _localRotation;
        set
        {
            if (value == _localRotation)
                return;
            _localRotation = value;
            SetNeedsLocalUpdate();
        }
    }

    /// <summary>The local scale per axis (read without a rebuild); a different value marks both matrices stale.</summary>
    public Fix2 Scale
    {
        get => _localScale;
        set => SetLocal(ref _localScale, value);
    }

    /// <summary>Whether the node takes its parent's translation; a change marks the world values stale.</summary>
    public bool FollowParentPosition
    {
        get => _followParentPosition;
        set => SetFollow(ref _followParentPosition, value);
    }

    /// <summary>Whether the node takes its parent's rotation and scale block; a change marks the world values stale.</summary>
    public bool FollowParentRotation
    {
        get => _followParentRotation;
        set => SetFollow(ref _followParentRotation, value);
    }

    /// <summary>The view height above the parent; display data only, it never enters a matrix or marks anything.</summary>
    public float Height { get; set; }

    /// <summary>The height above the root: this node's <see cref="Height"/> plus the parent's world height.</summary>
    public float WorldHeight => Height + (_parent?.WorldHeight ?? 0.0f);

    /// <summary>Raised by every rebuild of the world values; cleared only by its setter and <see cref="Reset"/>.</summary>
    public bool DirtyForChildren { get; set; }

    /// <summary>The local matrix T × (R × S), rebuilt first if stale.</summary>
    public FixMatrix LocalMatrix => UpdateLocalAndGet(ref _localMatrix);

    /// <summary>The local-to-world matrix, rebuilt first if stale.</summary>
    public FixMatrix LocalToWorldMatrix => UpdateLocalToWorldAndGet(ref _localToWorldMatrix);

    /// <summary>The world position, rebuilt first if stale.</summary>
    public Fix2 WorldPosition => UpdateLocalToWorldAndGet(ref _worldPosition);

    /// <summary>The world rotation in radians, rebuilt first if stale.</summary>
    public FP WorldRotation => UpdateLocalToWorldAndGet(ref _worldRotation);

    /// <summary>The world scale, rebuilt first if stale.</summary>
    public Fix2 WorldScale => UpdateLocalToWorldAndGet(ref _worldScale);

    /// <summary>The x axis turned by the stored world rotation, without a rebuild.</summary>
    public Fix2 Right => Fix2.RotateRadian(Fix2.right, _worldRotation);

    /// <summary>Returns the node to its constructed state; leaving a parent marks the world values stale.</summary>
    public void Reset()
    {
        if (_parent != null)
        {
            _parent = null;
            SetNeedsLocalToWorldUpdate();
        }
        Position = Fix2.zero;
        Rotation = FP.Zero;
        Scale = Fix2.one;
        Height = 0.0f;
        DirtyForChildren = false;
        _followParentPosition = true;
        _followParentRotation = true;
    }

    /// <summary>A local point mapped by the stored local-to-world matrix, without a rebuild.</summary>
    public void ToWorldPosition(Fix2 localPos, out Fix2 absolutePos) =>
        absolutePos = FixMatrix2DExt.Multiply(_localToWorldMatrix, localPos);

    /// <summary>A local point mapped by the stored local-to-world matrix, without a rebuild.</summary>
    public Fix2 ToWorldPosition(Fix2 localPos) => FixMatrix2DExt.Multiply(_localToWorldMatrix, localPos);

    /// <summary>
    /// Marks the world values stale when the parent's <see cref="DirtyForChildren"/> is raised, then
    /// rebuilds whatever is stale.
    /// </summary>
    public void TryUpdateLocalToWorld()
    {
        if (_parent != null && _parent.DirtyForChildren)
            SetNeedsLocalToWorldUpdate();
        if (_needsLocalUpdate)
            UpdateLocal();
        if (_needsLocalToWorldUpdate)
            UpdateLocalToWorld();
    }

    // Raw comparison of both components: an equal value marks nothing.
    private void SetLocal(ref Fix2 field, Fix2 value)
    {
        if (value.x == field.x && value.y == field.y)
            return;
        field = value;
        SetNeedsLocalUpdate();
    }

    private void SetFollow(ref bool field, bool value)
    {
        if (value == field)
            return;
        field = value;
        SetNeedsLocalToWorldUpdate();
    }

    private void SetNeedsLocalUpdate()
    {
        _needsLocalUpdate = true;
        _needsLocalToWorldUpdate = true;
    }

    private void SetNeedsLocalToWorldUpdate() => _needsLocalToWorldUpdate = true;

    private void UpdateLocal()
    {
        FixMatrix s = FixMatrix2DExt.CreateScale(_localScale.x, _localScale.y);
        // The row-vector rotation of the negated angle is the column-vector rotation by +r; the table
        // sine and cosine are taken of −r, which are not always −sin r and cos r.
        FixMatrix r = FixMatrix.CreateRotationZ(-_localRotation);
        FixMatrix t = FixMatrix2DExt.CreateTranslation(_localPosition.x, _localPosition.y);
        _localMatrix = t * (r * s);
        _needsLocalUpdate = false;
    }

    private void UpdateLocalToWorld()
    {
        if (_parent == null || (!_followParentPosition && !_followParentRotation))
        {
            _localToWorldMatrix = _localMatrix;
            _worldRotation = _localRotation;
            _worldPosition = _localPosition;
            _worldScale = _localScale;
        }
        else
        {
            FixMatrix p = _parent.LocalToWorldMatrix;
            if (!_followParentPosition)
            {
                (p.M11, p.M12, p.M13) = (FP.One, FP.Zero, FP.Zero);
                (p.M21, p.M22, p.M23) = (FP.Zero, FP.One, FP.Zero);
            }
            if (!_followParentRotation)
            {
                (p.M11, p.M12) = (FP.One, FP.Zero);
                (p.M21, p.M22) = (FP.Zero, FP.One);
            }
            _worldRotation = _followParentRotation ? _parent.WorldRotation + _localRotation : _localRotation;
            _localToWorldMatrix = p * _localMatrix;
            // The parent's scale counts whenever one part is followed, also with rotation not followed.
            _worldScale = Fix2.Scale(_parent.WorldScale, _localScale);
            _worldPosition = FixMatrix2DExt.Multiply(_localToWorldMatrix, Fix2.zero);
        }
        _needsLocalToWorldUpdate = false;
        DirtyForChildren = true;
    }

    // The field is read by reference after the rebuild, never copied before it.
    private T UpdateLocalAndGet<T>(ref T field)
    {
        if (_needsLocalUpdate)
            UpdateLocal();
        return field;
    }

    private T UpdateLocalToWorldAndGet<T>(ref T field)
    {
        if (_needsLocalUpdate)
            UpdateLocal();
        if (_needsLocalToWorldUpdate)
            UpdateLocalToWorld();
        return field;
    }
}
