using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's popup dialog: a title, a content text, up to two buttons with actions and, when the dialog may
/// be closed, a close button and a background mask that closes it. A button click closes the dialog first and
/// then runs its action. The mask always catches the pointer, so nothing under a shown dialog is clickable.
/// </summary>
public class MainUIDialogComponent : UIViewComponentBase<DialogData>
{
    /// <summary>The button on the background mask.</summary>
    public Button MaskBtn = null!;

    /// <summary>The title text.</summary>
    public Text Title = null!;

    /// <summary>The close button.</summary>
    public Button CloseBtn = null!;

    /// <summary>The content text.</summary>
    public Text Content = null!;

    /// <summary>The first button.</summary>
    public Button LeftBtn = null!;

    /// <summary>The first button's text.</summary>
    public Text LeftText = null!;

    /// <summary>The second button.</summary>
    public Button RightBtn = null!;

    /// <summary>The second button's text.</summary>
    public Text RightText = null!;

    /// <summary>The buttons: [<see cref="LeftBtn"/>, <see cref="RightBtn"/>].</summary>
    public List<Button> ArrBtns = [];

    /// <summary>The button texts: [<see cref="LeftText"/>, <see cref="RightText"/>].</summary>
    public List<Text> ArrBtnTexts = [];

    private readonly Action?[] _callbackAry = new Action?[2];
    private DialogData _dialogData;

    /// <summary>Binds the eight parts, the close and mask clicks and the two button clicks.</summary>
    public override void Init()
    {
        var collector = ViewRoot!.GetComponent<QelReferenceCollector>()!;
        MaskBtn = collector.Get<Button>(nameof(MaskBtn))!;
        Title = collector.Get<Text>(nameof(Title))!;
        CloseBtn = collector.Get<Button>(nameof(CloseBtn))!;
        Content = collector.Get<Text>(nameof(Content))!;
        LeftBtn = collector.Get<Button>(nameof(LeftBtn))!;
        LeftText = collector.Get<Text>(nameof(LeftText))!;
        RightBtn = collector.Get<Button>(nameof(RightBtn))!;
        RightText = collector.Get<Text>(nameof(RightText))!;
        CloseBtn.OnClick.AddListener(CloseView);
        MaskBtn.OnClick.AddListener(CloseView);
        ArrBtns = [LeftBtn, RightBtn];
        ArrBtnTexts = [LeftText, RightText];
        ResetBtns(true);
    }

    /// <summary>Opens the dialog with a <see cref="DialogData"/> (null: the defaults).</summary>
    /// <exception cref="ArgumentException">More than two buttons are asked for; nothing changes then, not even <see cref="UIBase.IsOpen"/>.</exception>
    /// <exception cref="InvalidCastException">The argument is not a <see cref="DialogData"/> (raised after <see cref="UIBase.IsOpen"/> was set).</exception>
    public override void UIOpen(object? param)
    {
        // Refused before the base sets the open flag: a closed dialog must not count as open while nothing shows.
        if (param is DialogData data) CheckButtons(data);
        base.UIOpen(param);
    }

    /// <summary>Shows the request: the base opening, then the texts and buttons.</summary>
    /// <exception cref="ArgumentException">More than two buttons are asked for; nothing is shown or changed then.</exception>
    protected override void UIOpenGeneric(DialogData param)
    {
        CheckButtons(param);
        base.UIOpenGeneric(param);
        _dialogData = param;
        RefreshView();
    }

    /// <summary>Hides the buttons and empties the texts, then the base close.</summary>
    public override void UIClose(bool isDispose)
    {
        ResetBtns(false);
        base.UIClose(isDispose);
    }

    private static void CheckButtons(DialogData param)
    {
        if (param.BtnParam is { Length: > 2 })
            throw new ArgumentException($"A dialog has two buttons; {param.BtnParam.Length} were asked for.", nameof(param));
    }

    private void RefreshView()
    {
        ResetBtns(false);
        CloseBtn.SetActiveEx(_dialogData.IsCanClose);
        MaskBtn.SetEnableEx(_dialogData.IsCanClose);
        Content.Value = _dialogData.IsContentKey ? QelMainLocalization.GetText(_dialogData.Content!) : _dialogData.Content;
        Title.Value = QelMainLocalization.GetText(string.IsNullOrEmpty(_dialogData.Title) ? "Tip" : _dialogData.Title);
        // What the player was told, for the log: a headless run (and a support request) shows the dialog only here.
        Log.Debug("Dialog shown: {0}: {1}", Title.Value, Content.Value);
        // Callbacks of an earlier request never survive into this one.
        Array.Clear(_callbackAry);
        if (_dialogData.BtnParam is { Length: > 0 } buttons)
        {
            for (var i = 0; i < buttons.Length; i++)
            {
                ArrBtns[i].SetActiveEx(true);
                ArrBtnTexts[i].Value = QelMainLocalization.GetText(buttons[i].Key);
                _callbackAry[i] = buttons[i].Value;
            }
        }
        else
        {
            ArrBtns[0].SetActiveEx(true);
            ArrBtnTexts[0].Value = QelMainLocalization.GetText("Confirm");
        }
    }

    private void ResetBtns(bool isHasAction)
    {
        for (var i = 0; i < ArrBtns.Count; i++)
        {
            ArrBtns[i].SetActiveEx(false);
            if (!isHasAction) continue;
            var index = i;
            ArrBtns[i].OnClick.AddListener(() => OnButtonClick(index));
        }
        Title.Value = string.Empty;
        Content.Value = string.Empty;
    }

    private void OnButtonClick(int inx)
    {
        var callback = _callbackAry[inx];
        UIClose(false);
        callback?.Invoke();
    }

    private void CloseView() => UIClose(false);
}
