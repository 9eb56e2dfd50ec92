using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless engine with a screen of a given size, one canvas with an input receiver and an event system.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720, Vector2? reference = null)
    {
        EventSystem.ResetForTests();
        Engine = new EngineFixture(backend: new HeadlessBackend(width, height));
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.ReferenceResolution = reference ?? new Vector2(1280, 720);
        Raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineFixture Engine { get; }
    public Canvas Canvas { get; }
    public GraphicRaycaster Raycaster { get; }
    public EventSystem Events { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Engine.Host.Backend;

    /// <summary>An element under <paramref name="parent"/> (the canvas when null) with a rect transform.</summary>
    public RectTransform Element(string name, Transform? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        rt.SizeDelta = size ?? Vector2.Zero;
        return rt;
    }

    /// <summary>A centred button of a colour with a click counter.</summary>
    public (Button Button, Func<int> Clicks) Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Element(name, parent, position: position, size: size);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    public Rect? ScreenRect(Component c) => UiTree.ScreenRect(c.SceneObject, Backend.Width, Backend.Height);

    /// <summary>Presses at one screen point and releases at another, one frame apart, then lets the click be handled.</summary>
    public void Click(Vector2 press, Vector2? release = null)
    {
        Input.QueuePointer(PointerEventKind.Press, press);
        Engine.Frame();
        Input.QueuePointer(PointerEventKind.Release, release ?? press);
        Engine.Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        EventSystem.ResetForTests();
    }
}
