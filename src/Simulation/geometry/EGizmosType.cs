namespace Vu;

/// <summary>The kinds of runtime gizmo; a gizmo's scene object is named after its kind.</summary>
public enum EGizmosType
{
    /// <summary>A line from <see cref="GizmosCtrl.Start"/> to <see cref="GizmosCtrl.End"/>.</summary>
    Line = 0,

    /// <summary>A unit square centred on the gizmo (its scale is its size).</summary>
    Rect = 1,

    /// <summary>A unit-diameter circle centred on the gizmo (its scale is its size).</summary>
    Circle = 2,
}
