using Engine;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>An animated test view: a close button, a mask and an animator bound by key.</summary>
public sealed class AnimPanelComponent : MainUIAnimViewBase<string>
{
    public int Refreshes;
    public string? Opened;

    public override void Init()
    {
        var collector = ViewRoot!.GetComponent<QelReferenceCollector>()!;
        CreateView(collector.Get<Button>("CloseBtn"), collector.Get<Button>("MaskBtn"), collector.Get<Animator>("Animator"));
    }

    protected override void UIOpenGeneric(string param)
    {
        Opened = param;
        base.UIOpenGeneric(param);
    }

    protected override void RefreshLocalizationInfo() => Refreshes++;

    /// <summary>A view file with the given animator clips (JSON array text).</summary>
    public static (string, string) File(string clips) => ("UI_AnimPanel.view.json", $$"""
        {
          "root": {
            "name": "UI_AnimPanel",
            "components": [ { "type": "Animator", "clips": {{clips}} } ],
            "children": [
              { "name": "Mask", "components": [ { "type": "Image", "color": "#00000080" }, { "type": "Button" } ] },
              { "name": "Panel", "rect": { "size": [ 400, 300 ] }, "components": [ { "type": "Image" } ], "children": [
                { "name": "CloseBtn", "rect": { "anchorMin": [ 1, 1 ], "anchorMax": [ 1, 1 ], "pivot": [ 1, 1 ], "size": [ 40, 40 ] },
                  "components": [ { "type": "Image", "color": "#FF0000" }, { "type": "Button" } ] }
              ] }
            ]
          },
          "references": [
            { "key": "CloseBtn", "path": "Panel/CloseBtn", "component": "Button" },
            { "key": "MaskBtn", "path": "Mask", "component": "Button" },
            { "key": "Animator", "path": "", "component": "Animator" }
          ]
        }
        """);
}

/// <summary>A plain view with a value-type argument (address "UI_Plain").</summary>
public sealed class PlainComponent : UIViewComponentBase<int>
{
    public int Last = -1;
    public int Refreshes;

    protected override void UIOpenGeneric(int param)
    {
        Last = param;
        base.UIOpenGeneric(param);
    }

    protected override void RefreshLocalizationInfo() => Refreshes++;

    public static (string, string) File => ("UI_Plain.view.json", """{ "root": { "name": "UI_Plain", "components": [ { "type": "Image" } ] } }""");
}

/// <summary>Stands in for the update screen's class name: its address is "UI_MainUIUpdate".</summary>
public sealed class MainUIUpdateComponent : UIViewComponentBase<object>;

/// <summary>A view whose file is missing from the package.</summary>
public sealed class MissingComponent : UIViewComponentBase<object>;

/// <summary>A view whose file is broken.</summary>
public sealed class BrokenComponent : UIViewComponentBase<object>;

/// <summary>A type name shorter than "Component".</summary>
public sealed class Short : UIBase;

/// <summary>A view that fails while it takes its root (address "UI_FailingRoot").</summary>
public sealed class FailingRootComponent : UIBase
{
    public override void SetViewRoot(SceneObject viewRoot) => throw new InvalidOperationException("no root for me");

    public static (string, string) File => ("UI_FailingRoot.view.json", """{ "root": { "name": "UI_FailingRoot" } }""");
}
