/*
 * Checks extension methods that switch objects, behaviours and panel positions, and one that lets
 * a task run without being awaited. The switching methods must act on live targets and do nothing
 * for null or destroyed ones, so callers need no check of their own. The task test runs frames and
 * reads the engine log, since a failure is reported there and not to the caller. Engine objects
 * and the log depend on the engine, so each test opens an EngineScope first.
 */
using System.Numerics;
using Engine;

namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ExtensionsTests
{
    // Each test starts its engine in its own body: the test runner installs its own synchronization context
    // after the constructor, and the engine's must be the current one for awaits to resume inside frames.

    private sealed class Marker : Behaviour;

    [Fact]
    public void Active_switches_set_the_own_flag_of_live_objects_and_ignore_missing_ones()
    {
        using var engine = new EngineScope();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        var marker = child.AddComponent<Marker>();
        // With the parent off, the child is inactive in the scene whatever its own flag says, so
        // the asserts read ActiveSelf.
        parent.SetActive(false);

        marker.SetActiveEx(false);
        Assert.False(child.ActiveSelf);
        marker.SetActive(true);
        Assert.True(child.ActiveSelf);
        child.SetActiveEx(false);
        Assert.False(child.ActiveSelf);
        Assert.False(parent.ActiveSelf); // only the object's own flag is touched

        var gone = new SceneObject("Gone");
        var goneMarker = gone.AddComponent<Marker>();
        EngineObject.Destroy(gone);
        // Destroyed objects are still non-null C# references, so the methods need the engine's
        // liveness check. The null calls further down are possible because extension methods are
        // static.
        gone.SetActiveEx(false);
        goneMarker.SetActiveEx(false);
        goneMarker.SetActive(false);
        ((SceneObject?)null).SetActiveEx(true);
        ((Component?)null).SetActiveEx(true);
        ((Component?)null).SetActive(true);
        // The flag is still true although false was asked for, which proves that the destroyed
        // object was not written to.
        Assert.True(gone.ActiveSelf);
    }

    [Fact]
    public void SetEnableEx_writes_the_flag_of_a_live_behaviour_only()
    {
        using var engine = new EngineScope();
        var marker = new SceneObject("M").AddComponent<Marker>();

        marker.SetEnableEx(false);
        Assert.False(marker.Enabled);
        // Setting the same value again must change nothing.
        marker.SetEnableEx(false);
        Assert.False(marker.Enabled);
        marker.SetEnableEx(true);
        Assert.True(marker.Enabled);

        EngineObject.Destroy(marker);
        // The behaviour was enabled when destroyed, so a write that got through would show as
        // false.
        marker.SetEnableEx(false);
        Assert.True(marker.Enabled);
        ((Behaviour?)null).SetEnableEx(false);
    }

    /// <summary>
    /// Shown means (0, 0) and hidden means (10000, 0). An offset of 0.000001 has a squared distance
    /// of about 1e-12 and counts as already there, while 0.0001 gives 1e-8 and is moved.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 10000f, 0f)]
    [InlineData(true, 10000f, 0f, 0f, 0f)]
    [InlineData(true, 0.000001f, 0f, 0.000001f, 0f)]        // within the engine's equality: left where it is
    [InlineData(false, 10000f, 0.000001f, 10000f, 0.000001f)]
    [InlineData(true, 0f, 0.0001f, 0f, 0f)]                 // squared distance 1e-8: moved
    [InlineData(false, 250f, -40f, 10000f, 0f)]
    public void SetActivePos_moves_to_the_shown_or_hidden_place_unless_already_there(bool show, float x, float y, float expectedX, float expectedY)
    {
        using var engine = new EngineScope();
        var rect = new SceneObject("Panel").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, y);

        rect.SetActivePos(show);

        // Vector2 equality is exact, so the rows with tiny offsets also prove that the position
        // was not rewritten to the round value.
        Assert.Equal(new Vector2(expectedX, expectedY), rect.AnchoredPosition);
    }

    [Fact]
    public void SetActivePos_twice_moves_once_and_a_missing_element_is_ignored()
    {
        using var engine = new EngineScope();
        var rect = new SceneObject("Panel").AddComponent<RectTransform>();
        rect.SetActivePos(false);
        Assert.Equal(new Vector2(10000, 0), rect.AnchoredPosition);
        rect.SetActivePos(false);
        Assert.Equal(new Vector2(10000, 0), rect.AnchoredPosition);

        EngineObject.Destroy(rect.SceneObject);
        // The destroyed element keeps its hidden position. A move would have set x to 0.
        rect.SetActivePos(true);
        Assert.Equal(new Vector2(10000, 0), rect.AnchoredPosition);
        ((RectTransform?)null).SetActivePos(true);
    }

    [Fact]
    public void Coroutine_returns_at_once_and_a_failure_is_logged_on_the_main_thread_as_unhandled()
    {
        using var engine = new EngineScope();
        var failure = new IOException("lost");
        async Task Failing()
        {
            await FrameTask.NextFrame();
            throw failure;
        }
        async Task<int> Value()
        {
            await FrameTask.NextFrame();
            return 5;
        }
        var loggedOnMainThread = false;
        // The sink looks only at the failure that comes after a frame, and notes whether it was
        // logged on the main thread while a frame was running. The using declaration removes the
        // sink when the test ends.
        using var sink = LogConsole.AddSink(e =>
        {
            if (e.Exception == failure) loggedOnMainThread = engine.Host.Context.IsMainThread && engine.Host.InFrame;
        });

        Failing().Coroutine();
        Value().Coroutine();
        // This task has failed before Coroutine sees it, yet the log is still empty on the next
        // line, so even this report waits for a frame.
        Task.FromException(new IOException("at once")).Coroutine();
        Assert.Empty(engine.Log.Messages(LogKind.Exception)); // nothing reaches the caller

        engine.Frame();
        engine.Frame();

        // The order shows that the early failure is reported before the one that needed a frame,
        // and the successful Value task adds no entry.
        var logged = engine.Log.Entries.Where(e => e.Kind == LogKind.Exception).Select(e => e.Exception!.Message).ToArray();
        Assert.Equal(["at once", "lost"], logged);
        Assert.True(loggedOnMainThread);
    }
}
