using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its siblings.
/// Rotations in Euler angles are degrees, applied about z first, then x, then y, each counter-clockwise when
/// looking from the positive end of the axis toward the origin (right-handed axes, x right, y up, z forward).
/// Points transform as row vectors: world = local × scale × rotation × translation × parent's matrix.
/// </summary>
public sealed partial class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;

    internal Transform() { }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>The topmost transform above this one (itself for a root object).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>The number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at a sibling index.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is not below <see cref="ChildCount"/>.</exception>
    public Transform GetChild(int index) => children[index];

    /// <summary>The position among the parent's children (or among the root objects).</summary>
    public int SiblingIndex => parent is null ? SceneObject.Scene.RootIndex(SceneObject) : parent.children.IndexOf(this);

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEuler = EulerAngleMath.ToEuler(localRotation);
        }
    }

    /// <summary>Rotation relative to the parent in Euler angles (degrees, see the class remarks); reads back the angles last set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = EulerAngleMath.ToQuaternion(value);
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>The matrix from this object's space to its parent's.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>The matrix from this object's space to world space (through every parent).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p is not null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position; setting it moves the object so that it lands there under its current parent.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => localPosition = parent is null ? value : Vector3.Transform(value, Invert(parent.LocalToWorldMatrix));
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = parent; p is not null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation in Euler angles (degrees); for a root object the angles last set.</summary>
    public Vector3 EulerAngles
    {
        get => parent is null ? localEuler : EulerAngleMath.ToEuler(Rotation);
        set
        {
            if (parent is null) LocalEulerAngles = value;
            else Rotation = EulerAngleMath.ToQuaternion(value);
        }
    }

    /// <summary>The world direction of this object's local +x axis.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of this object's local +y axis.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The world direction of this object's local +z axis.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Maps a point from this object's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Maps a world point into this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, Invert(LocalToWorldMatrix));

    /// <summary>
    /// Moves the object under a new parent (null: to the root objects), as the parent's last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they are; otherwise the
    /// local values are kept and the object moves with its new parent.
    /// </summary>
    /// <exception cref="InvalidOperationException">The new parent is this transform or lies below it, or belongs to another scene.</exception>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (newParent is not null)
        {
            for (var p = newParent; p is not null; p = p.parent)
                if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of itself or of its own descendant.");
            if (newParent.SceneObject.Scene != SceneObject.Scene) throw new InvalidOperationException("The new parent belongs to another scene.");
            if (!newParent.IsAlive()) throw new InvalidOperationException("The new parent was destroyed.");
        }
        var world = LocalToWorldMatrix;
        if (parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else parent.children.Add(this);
        if (keepWorld) SetFromMatrix(parent is null ? world : world * Invert(parent.LocalToWorldMatrix));
    }

    /// <summary>Moves this object to the last place among its siblings (drawn on top of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this object to the first place among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object to a sibling index, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names, e.g. "Canvas/Bg"; null when there is none.</summary>
    /// <remarks>Each step takes the first child with the name that leads to a match; inactive objects are found too.</remarks>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FindFrom(this, path, 0);
    }

    private static Transform? FindFrom(Transform from, string path, int start)
    {
        var slash = path.IndexOf('/', start);
        var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
        foreach (var child in from.children)
        {
            if (child.destroyed || !segment.SequenceEqual(child.SceneObject.Name)) continue;
            if (slash < 0) return child;
            var found = FindFrom(child, path, slash + 1);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal Transform[] ChildrenSnapshot() => [.. children];

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    internal void AddClonedChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localEuler = other.localEuler;
        localScale = other.localScale;
    }

    private void SetFromMatrix(Matrix4x4 local)
    {
        if (!Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation)) return;
        localPosition = translation;
        localScale = scale;
        LocalRotation = rotation;
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
