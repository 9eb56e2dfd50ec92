namespace Vu.Qel.Main;

/// <summary>What the popup dialog shows (see <see cref="MainUIManager.ShowPopupDialog"/>).</summary>
public struct DialogData
{
    /// <summary>The buttons in order: a text key and the action run after the dialog closed; null or empty: one "Confirm"; at most two.</summary>
    public KeyValuePair<string, Action>[]? BtnParam;

    /// <summary>The content: a localization key when <see cref="IsContentKey"/>, else the text itself.</summary>
    public string? Content;

    /// <summary>The title's localization key; null or empty: "Tip".</summary>
    public string? Title;

    /// <summary>Whether <see cref="Content"/> is a localization key.</summary>
    public bool IsContentKey;

    /// <summary>Whether the close button is shown and the background mask closes the dialog.</summary>
    public bool IsCanClose;
}
