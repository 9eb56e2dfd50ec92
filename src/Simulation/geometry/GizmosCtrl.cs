using System.Numerics;
using Engine;

namespace Vu;

/// <summary>
/// The engine component of one runtime gizmo: a line renderer in the object's local space set up for a
/// kind, with setters for its place, turn, size, colour and (lines only) end points. While the gizmo is
/// not handed out (new, or back in <see cref="GizmosTools"/>' pool) every setter logs a warning and
/// changes nothing; getters always answer.
/// </summary>
public class GizmosCtrl : Behaviour
{
    private bool _isDisposed;
    private Transform _transform = null!;
    private LineRenderer _lineRenderer = null!;
    private EGizmosType _eGizmosType;

    /// <summary>The world position of the gizmo's object.</summary>
    public Vector3 Position
    {
        get => _transform.Position;
        set
        {
            if (CheckValid()) _transform.Position = value;
        }
    }

    /// <summary>The Euler angles of the gizmo's object, in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => _transform.EulerAngles;
        set
        {
            if (CheckValid()) _transform.EulerAngles = value;
        }
    }

    /// <summary>The local scale of the gizmo's object; for a rectangle or circle, its size.</summary>
    public Vector3 LocalScale
    {
        get => _transform.LocalScale;
        set
        {
            if (CheckValid()) _transform.LocalScale = value;
        }
    }

    /// <summary>The outline's colour (the renderer's start colour); setting it sets the end colour, then the start colour.</summary>
    public Color Color
    {
        get => _lineRenderer.StartColor;
        set
        {
            if (!CheckValid()) return;
            _lineRenderer.EndColor = value;
            _lineRenderer.StartColor = value;
        }
    }

    /// <summary>The renderer's first point; setting it acts on <see cref="EGizmosType.Line"/> gizmos only.</summary>
    public Vector3 Start
    {
        get => _lineRenderer.GetPosition(0);
        set
        {
            if (CheckValid() && _eGizmosType == EGizmosType.Line) _lineRenderer.SetPosition(0, value);
        }
    }

    /// <summary>The renderer's second point; setting it acts on <see cref="EGizmosType.Line"/> gizmos only.</summary>
    public Vector3 End
    {
        get => _lineRenderer.GetPosition(1);
        set
        {
            if (CheckValid() && _eGizmosType == EGizmosType.Line) _lineRenderer.SetPosition(1, value);
        }
    }

    /// <summary>The gizmo's line renderer.</summary>
    public LineRenderer LineRenderer => _lineRenderer;

    /// <summary>The kind, as set by <see cref="AddLineRenderer"/>.</summary>
    public EGizmosType EGizmosType => _eGizmosType;

    /// <summary>Starts disposed, caches the transform and adds the line renderer, in local space with the width multiplier 0.1.</summary>
    protected override void OnCreate()
    {
        _isDisposed = true;
        _transform = Transform;
        _lineRenderer = SceneObject.AddComponent<LineRenderer>();
        _lineRenderer.UseWorldSpace = false;
        _lineRenderer.WidthMultiplier = 0.1f;
    }

    /// <summary>
    /// Sets the renderer up for a kind: its material, the loop flag (all kinds but lines), both widths and
    /// the points: a line from (0, 0, 0) to (1, 0, 0), the unit square's corners, or the circle's 60 points
    /// of radius 0.5 starting one step clockwise from the top. Any other kind gets no points.
    /// </summary>
    public void AddLineRenderer(EGizmosType eGizmosType, Material material, float width)
    {
        _eGizmosType = eGizmosType;
        _lineRenderer.SharedMaterial = material;
        _lineRenderer.Loop = eGizmosType != EGizmosType.Line;
        _lineRenderer.EndWidth = width;
        _lineRenderer.StartWidth = width;
        switch (eGizmosType)
        {
            case EGizmosType.Line:
                _lineRenderer.PositionCount = 2;
                _lineRenderer.SetPosition(0, Vector3.Zero);
                _lineRenderer.SetPosition(1, new Vector3(1f, 0f, 0f));
                break;
            case EGizmosType.Rect:
                _lineRenderer.PositionCount = 4;
                _lineRenderer.SetPosition(0, new Vector3(-0.5f, -0.5f, 0f));
                _lineRenderer.SetPosition(1, new Vector3(-0.5f, 0.5f, 0f));
                _lineRenderer.SetPosition(2, new Vector3(0.5f, 0.5f, 0f));
                _lineRenderer.SetPosition(3, new Vector3(0.5f, -0.5f, 0f));
                break;
            case EGizmosType.Circle:
                _lineRenderer.PositionCount = GizmosTools.CirclePointCount;
                // The angle grows before each point, so point 0 already lies one step past the top.
                float angle = 0f;
                for (int i = 0; i < GizmosTools.CirclePointCount; i++)
                {
                    angle += CircleStep;
                    _lineRenderer.SetPosition(i, new Vector3(MathF.Sin(angle) * 0.5f, MathF.Cos(angle) * 0.5f, 0f));
                }
                break;
        }
    }

    /// <summary>Marks the gizmo handed out: its setters act again.</summary>
    public void OnGet() => _isDisposed = false;

    /// <summary>
    /// Unless already disposed: back to the origin, unturned, unit scale and white, then disposed. The
    /// gizmo stays visible there; nothing hides it.
    /// </summary>
    public void OnFree()
    {
        if (_isDisposed) return;
        Position = Vector3.Zero;
        EulerAngles = Vector3.Zero;
        LocalScale = Vector3.One;
        Color = Color.White;
        _isDisposed = true;
    }

    // 2π / 60 in single precision.
    private const float CircleStep = 0.10471976f;

    private bool CheckValid()
    {
        if (!_isDisposed) return true;
        LogHelper.Warning("GizmosCtrl IsDisposed {0}", SceneObject.Name);
        return false;
    }
}
