using System.Numerics;

namespace Vu;

/// <summary>
/// The unit's transform: position, rotation and scale in the simulation plane, plus a view height.
/// Changes mark it dirty and keep the collider's world box in step.
/// </summary>
public sealed class TransCom : UnitCom
{
    private bool _isDirty;
#pragma warning disable CS0414 // Reserved for a transform hierarchy: only reset here.
    private TransCom? _parent;
#pragma warning restore CS0414
    private FixTransform _transform;
#pragma warning disable CS0414
    private FixTransform _localTransform;
#pragma warning restore CS0414
    private Fix2 _scale;
#pragma warning disable CS0414
    private Fix2 _localScale;
#pragma warning restore CS0414

    /// <summary>Height above the ground plane, for the view only.</summary>
    public float Height;

    /// <summary>The position; setting an equal value does nothing, otherwise the collider box is recomputed.</summary>
    public Fix2 Position
    {
        get => _transform.Position;
        set
        {
            if (_transform.Position == value) return;
            _transform.Position = value;
            _isDirty = true;
            _unit?.Collider?.CalculateAABB();
        }
    }

    /// <summary>The rotation in degrees; setting it always marks dirty and recomputes only an oriented-box collider's box.</summary>
    public FP Angle
    {
        get => _transform.Rotation.Degree;
        set => Radian = value * FP.Deg2Rad;
    }

    /// <summary>The rotation in radians; setting it always marks dirty and recomputes only an oriented-box collider's box.</summary>
    public FP Radian
    {
        get => _transform.Rotation.Radian;
        set
        {
            _transform.Rotation.SetRadians(value);
            _isDirty = true;
            RecalculateOrientedBox();
        }
    }

    /// <summary>The scale; setting an equal value does nothing, otherwise any collider's box is recomputed.</summary>
    public Fix2 Scale
    {
        get => _scale;
        set
        {
            if (_scale == value) return;
            _scale = value;
            _isDirty = true;
            _unit?.Collider?.CalculateAABB();
        }
    }

    /// <summary>
    /// The rotated x axis (Cos, Sin). Setting it stores the vector as (sin = y, cos = x) without
    /// normalising; an equal value does nothing.
    /// </summary>
    public Fix2 Right
    {
        get => _transform.Rotation.Right;
        set
        {
            if (_transform.Rotation.Right == value) return;
            _transform.Rotation.Right = value;
            _isDirty = true;
            RecalculateOrientedBox();
        }
    }

    /// <summary>Set by every change; only the game clears it.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set => _isDirty = value;
    }

    /// <summary>Marks the transform changed.</summary>
    public void MarkDirty() => _isDirty = true;

    /// <summary>Position (0, 0), rotation (sin 0, cos 1), scale (1, 1).</summary>
    public void SetIdentity()
    {
        _transform.SetIdentity();
        _scale = new Fix2(FP.One, FP.One);
    }

    /// <summary>The view position (x, <see cref="Height"/>, y).</summary>
    public Vector3 GetPosVector3()
    {
        var position = _transform.Position;
        return new Vector3(position.x.AsFloat(), Height, position.y.AsFloat());
    }

    /// <summary>Binds the component and sets the identity.</summary>
    public override void Awake()
    {
        base.Awake();
        SetIdentity();
    }

    /// <summary>Clears the transform before it goes back to its pool.</summary>
    protected override void OnDestroy()
    {
        _isDirty = false;
        _parent = null;
        Height = 0f;
        SetIdentity();
        _localTransform = default;
        _localScale = default;
        base.OnDestroy();
    }

    private void RecalculateOrientedBox()
    {
        if (_unit?.Collider is OBBCollider2D collider) collider.CalculateAABB();
    }
}
