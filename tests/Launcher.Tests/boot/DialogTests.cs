/*
 * Drives the popup dialog through scripted clicks and checks its texts, buttons, closing and
 * loading. Each test makes its own UiKit, opens dialogs through it and runs a SceneScript that
 * finds parts by key, by shown text or by screen point. One dialog instance serves repeated
 * requests, so several tests open it twice to show that nothing of the earlier request remains.
 * The tests on failures and preloading work on the tasks directly, to see exceptions and the state
 * while a load is pending.
 */
using Engine;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// ShowPopupDialog is static and reaches the manager through process-wide state, so these tests
/// must not run beside others that use it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DialogTests
{
    private static KeyValuePair<string, Action> Btn(string key, Action action) => new(key, action);

    /// <summary>
    /// The lookup sits in a lambda and runs when the script reaches the step, not when the script
    /// is built. A key that is missing or does not hold a component gives null.
    /// </summary>
    private static UiTarget Part(MainUIDialogComponent dialog, string key) =>
        UiTarget.Of(key, () => dialog.ViewRoot!.GetComponent<QelReferenceCollector>()!.GetObject(key) is Component c ? c.SceneObject : null);

    [Fact]
    public void Without_buttons_the_dialog_shows_one_translated_Confirm_that_only_closes()
    {
        using var kit = new UiKit();
        // A null title falls back to the key "Tip", and null buttons to a single Confirm in the
        // left slot.
        var dialog = kit.Dialog("Could not connect", title: null, buttons: null);

        Assert.True(dialog.IsOpen);
        kit.RunScript(new SceneScript()
            .ExpectVisible(UiTarget.Path("Main/Canvas/UI_MainUIDialog"), true)
            .ExpectText(Part(dialog, "Title"), "Notice")          // "Tip" translated
            .ExpectText(Part(dialog, "Content"), "Could not connect")
            .ExpectVisible(Part(dialog, "LeftBtn"), true)
            .ExpectText(Part(dialog, "LeftText"), "Confirm")
            .ExpectVisible(Part(dialog, "RightBtn"), false)
            .ExpectVisible(Part(dialog, "CloseBtn"), false)
            .Click(UiTarget.ShownText("Confirm"))
            .ExpectVisible(UiTarget.Path("Main/Canvas/UI_MainUIDialog"), false));
        Assert.False(dialog.IsOpen);
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void A_click_closes_the_dialog_before_its_action_runs_and_a_later_Confirm_runs_no_old_action()
    {
        using var kit = new UiKit();
        var seen = new List<string>();
        // Declared before it is assigned because the button actions capture the variable; they run
        // on a click, by which time it holds the dialog.
        MainUIDialogComponent dialog = null!;
        dialog = kit.Dialog("Update_RequestServerStatusFailedTip", buttons:
            [Btn("Quit", () => seen.Add($"quit open={dialog.IsOpen}")), Btn("Retry", () => seen.Add($"retry open={dialog.IsOpen} shown={dialog.ViewRoot!.ActiveSelf}"))],
            isKey: true);
        kit.RunScript(new SceneScript()
            .ExpectText(Part(dialog, "Content"), "Could not reach the server. Please try again.")
            .ExpectText(Part(dialog, "LeftText"), "Quit")
            .ExpectText(Part(dialog, "RightText"), "Retry")
            .Click(UiTarget.ShownText("Retry")));
        // Both values are False, so the dialog was closed and hidden before the action ran, which
        // lets an action open the dialog again without having it closed afterwards.
        Assert.Equal(["retry open=False shown=False"], seen);

        // Opens the same instance without buttons. If Retry's action were still attached, the
        // click on Confirm would add a second entry to the list.
        kit.Dialog("Done");
        kit.RunScript(new SceneScript().Click(UiTarget.ShownText("Confirm")));
        Assert.Equal(["retry open=False shown=False"], seen);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void Without_close_the_mask_does_nothing_yet_catches_the_pointer_and_with_close_both_close()
    {
        using var kit = new UiKit();
        var below = kit.Open<MainUIUpdateComponent>();
        // The button is switched on and given a counter so that a click passing through the mask
        // would show up as a number.
        var refresh = below.ViewRoot!.Transform.Find("RefreshBtn")!.SceneObject;
        refresh.SetActive(true);
        var refreshClicks = 0;
        refresh.GetComponent<Button>()!.OnClick.AddListener(() => refreshClicks++);
        var corner = UiTarget.Point(20, 20);                       // on the mask, outside the panel
        var underDialog = UiTarget.Of("refresh", () => refresh);   // the update screen's button, under the mask

        var dialog = kit.Dialog("Wait", canClose: false);
        // Two clicks fall on the mask, one at a free corner and one where the covered button lies;
        // neither may close the dialog or reach the button.
        kit.RunScript(new SceneScript().ExpectVisible(Part(dialog, "CloseBtn"), false).Click(corner).Click(underDialog));
        Assert.True(dialog.IsOpen);
        Assert.Equal(0, refreshClicks);

        kit.Dialog("Wait", canClose: true);
        kit.RunScript(new SceneScript().ExpectVisible(Part(dialog, "CloseBtn"), true).Click(corner));
        Assert.False(dialog.IsOpen);
        kit.Dialog("Wait", canClose: true);
        kit.RunScript(new SceneScript().Click(Part(dialog, "CloseBtn")));
        Assert.False(dialog.IsOpen);
        // The same target now counts one click, which proves that the earlier zero came from the
        // mask and not from a dead button.
        kit.RunScript(new SceneScript().Click(underDialog));
        Assert.Equal(1, refreshClicks);
    }

    [Fact]
    public void A_second_dialog_replaces_the_first_and_reopening_loads_nothing()
    {
        using var kit = new UiKit();
        var first = kit.Dialog("first", buttons: [Btn("Quit", () => { }), Btn("Retry", () => { })]);
        var second = kit.Dialog("second", title: "Update_Exit", buttons: [Btn("Cancel", () => { })]);

        // One view and one loaded asset show that the second request reused the first. The right
        // button, which the first request filled, must be hidden again.
        Assert.Same(first, second);
        Assert.Equal(1, kit.ViewCount);
        Assert.Equal(1, kit.Package.LoadedAssetCount);
        kit.RunScript(new SceneScript()
            .ExpectText(Part(second, "Content"), "second")
            .ExpectText(Part(second, "Title"), "Exit")
            .ExpectText(Part(second, "LeftText"), "Cancel")
            .ExpectVisible(Part(second, "RightBtn"), false));
    }

    [Fact]
    public void More_than_two_buttons_fail_before_anything_changes()
    {
        using var kit = new UiKit();
        var dialog = kit.Dialog("kept", buttons: [Btn("Quit", () => { })]);
        var three = new[] { Btn("Quit", () => { }), Btn("Retry", () => { }), Btn("Cancel", () => { }) };

        // The limit is tested through the static helper and through OpenUI, since both lead to the
        // dialog. The failure is held in the finished task, so the ArgumentException is read as
        // its inner exception.
        var shown = kit.Run(MainUIManager.ShowPopupDialog("three", null, three, false, false));
        var direct = kit.Run(kit.Manager.OpenUI<MainUIDialogComponent>(new DialogData { BtnParam = three }, true));

        Assert.IsType<ArgumentException>(shown.Exception!.InnerException);
        Assert.IsType<ArgumentException>(direct.Exception!.InnerException);
        // The old content and button are still there, so the count is checked before a field is
        // written.
        Assert.True(dialog.ViewRoot!.ActiveSelf);
        Assert.Equal("kept", dialog.Content.Value);
        Assert.Equal("Quit", dialog.LeftText.Value);
    }

    [Fact]
    public void More_than_two_buttons_leave_a_closed_dialog_closed()
    {
        using var kit = new UiKit();
        var dialog = kit.Dialog("earlier");
        kit.RunScript(new SceneScript().Click(UiTarget.ShownText("Confirm")));
        Assert.False(dialog.IsOpen);
        var three = new[] { Btn("Quit", () => { }), Btn("Retry", () => { }), Btn("Cancel", () => { }) };

        var shown = kit.Run(MainUIManager.ShowPopupDialog("three", null, three, false, false));

        Assert.IsType<ArgumentException>(shown.Exception!.InnerException);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog.ViewRoot!.ActiveSelf);
        // A direct call throws at once and not through a task, and it too must leave the dialog
        // closed.
        Assert.Throws<ArgumentException>(() => dialog.UIOpen(new DialogData { BtnParam = three }));
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void A_dialog_asked_for_during_its_preload_waits_for_it_one_load_one_instance()
    {
        using var kit = new UiKit();
        // Starts a hidden load and runs no frame yet, so the load is still pending when the next
        // request arrives. The raycaster is off meanwhile, which keeps clicks from landing during
        // the load.
        var preload = kit.Manager.OpenUI<MainUIDialogComponent>(null, false);
        Assert.False(kit.Raycaster.Enabled);
        var ask = MainUIManager.ShowPopupDialog("asked early", null, null, false, false);

        // Both tasks finish on one load: the preload alone would have left the dialog hidden, so
        // it is the waiting request that opens it with its text.
        kit.Run(Task.WhenAll(preload, ask));

        Assert.True(kit.Raycaster.Enabled);
        Assert.Equal(1, kit.ViewCount);
        var dialog = kit.Result(preload);
        Assert.True(dialog.IsOpen);
        Assert.Equal("asked early", dialog.Content.Value);
        Assert.Same(dialog, kit.Open<MainUIDialogComponent>(null, false)); // isShow false: returned, nothing else
        Assert.True(dialog.IsOpen);
    }
}
