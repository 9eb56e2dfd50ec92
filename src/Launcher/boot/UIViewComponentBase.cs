using Engine;

namespace Vu.Qel.Main;

/// <summary>A view with a root object that is shown while it is open, on top of its siblings.</summary>
public class UIViewComponentBase<T> : UIGenericBase<T>
{
    /// <summary>The view's root object (the instantiated view asset).</summary>
    public SceneObject? ViewRoot { get; private set; }

    /// <summary>Keeps the root and hides it.</summary>
    public override void SetViewRoot(SceneObject viewRoot)
    {
        ViewRoot = viewRoot;
        viewRoot.SetActiveEx(false);
    }

    /// <inheritdoc/>
    public override SceneObject? GetViewRoot() => ViewRoot;

    /// <summary>Closes and hides the root.</summary>
    public override void UIClose(bool isDispose)
    {
        base.UIClose(isDispose);
        ViewRoot.SetActiveEx(false);
    }

    /// <summary>Shows the root as the last of its siblings (drawn on top), then the base opening.</summary>
    protected override void UIOpenGeneric(T param)
    {
        ViewRoot.SetActiveEx(true);
        if (ViewRoot.IsAlive()) ViewRoot.Transform.SetAsLastSibling();
        base.UIOpenGeneric(param);
    }
}

/// <summary>The base of a view's sub-parts: it knows its owning view.</summary>
public class UPComponent<V>
{
    /// <summary>The owning view.</summary>
    protected V _ui = default!;

    /// <summary>Keeps the owning view, then <see cref="ViewInit"/>.</summary>
    public void Init(V ui)
    {
        _ui = ui;
        ViewInit();
    }

    /// <summary>Sub-parts bind themselves here; nothing in the base.</summary>
    protected virtual void ViewInit() { }
}
