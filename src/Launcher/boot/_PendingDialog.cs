namespace Vu.Qel.Main;

// Stands in for the UI layer's dialog until that branch is merged; removed by the merge.
internal static class MainUIManager
{
    internal static Func<string?, string?, KeyValuePair<string, Action>[]?, bool, bool, Task>? Shower;

    public static Task ShowPopupDialog(string? content, string? title, KeyValuePair<string, Action>[]? btnParam, bool isKeyByContent, bool isHasClose) =>
        Shower?.Invoke(content, title, btnParam, isKeyByContent, isHasClose) ?? Task.CompletedTask;
}
