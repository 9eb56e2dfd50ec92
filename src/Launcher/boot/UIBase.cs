namespace Vu.Qel.Main;

/// <summary>
/// Base of the launcher's views. The UI manager creates the view, gives it its instantiated view asset
/// (<see cref="SetViewRoot"/>), calls <see cref="Init"/> once, then <see cref="UIOpen"/> and
/// <see cref="UIClose"/> any number of times, <see cref="OnLocalizationChanged"/> on language changes and
/// <see cref="Dispose"/> at the end.
/// </summary>
public class UIBase : IDisposable
{
    /// <summary>True between an opening and the next close.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Gives the view its root object; the base ignores it.</summary>
    public virtual void SetViewRoot(Engine.SceneObject viewRoot) { }

    /// <summary>The view's root object; the base has none.</summary>
    public virtual Engine.SceneObject? GetViewRoot() => null;

    /// <summary>Runs once after the root is set; views bind their parts here.</summary>
    public virtual void Init() { }

    /// <summary>Opens the view: <see cref="IsOpen"/> becomes true.</summary>
    public virtual void UIOpen(object? param) => IsOpen = true;

    /// <summary>Closes the view: <see cref="IsOpen"/> becomes false.</summary>
    public virtual void UIClose(bool isDispose) => IsOpen = false;

    /// <summary>Releases what the view holds; nothing in the base.</summary>
    public virtual void Dispose() { }

    /// <summary>Nothing; the launcher never calls it.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The language changed: redraws the translated texts (<see cref="RefreshLocalizationInfo"/>).</summary>
    public virtual void OnLocalizationChanged() => RefreshLocalizationInfo();

    /// <summary>Views redraw their translated texts here; nothing in the base.</summary>
    protected virtual void RefreshLocalizationInfo() { }
}

/// <summary>A view whose opening takes an argument of type <typeparamref name="T"/>.</summary>
public class UIGenericBase<T> : UIBase
{
    /// <summary>
    /// Opens the view (<see cref="UIBase.IsOpen"/> becomes true), then converts the argument and calls
    /// <see cref="UIOpenGeneric"/>. For a value type a null argument gives its default value; otherwise the
    /// argument must be null or a <typeparamref name="T"/>.
    /// </summary>
    /// <exception cref="InvalidCastException">The argument is of another type (raised after <see cref="UIBase.IsOpen"/> was set).</exception>
    public override void UIOpen(object? param)
    {
        base.UIOpen(param);
        var value = param is null ? default! : (T)param;
        UIOpenGeneric(value);
    }

    /// <summary>The typed opening; the base redraws the translated texts.</summary>
    protected virtual void UIOpenGeneric(T param) => OnLocalizationChanged();
}
