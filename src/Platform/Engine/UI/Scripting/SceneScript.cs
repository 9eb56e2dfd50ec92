namespace Engine;

/// <summary>
/// A scripted scene: steps run one after the other on the engine's main thread, stepping with its frame loop.
/// The same script runs headless (on a manual clock) and in the window: clicks go through the pointer queue and
/// the event system exactly as the mouse does. A step that fails throws <see cref="ScriptFailedException"/>
/// naming the step. New kinds of steps are added with <see cref="Then"/>.
/// </summary>
public sealed class SceneScript
{
    private readonly List<(string Description, Func<ScriptContext, Task> Run)> steps = [];

    /// <summary>The steps' descriptions in order.</summary>
    public IReadOnlyList<string> Steps => steps.ConvertAll(s => s.Description);

    /// <summary>Adds a step of any kind.</summary>
    public SceneScript Then(string description, Func<ScriptContext, Task> step)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(step);
        steps.Add((description, step));
        return this;
    }

    /// <summary>Waits a number of frames.</summary>
    public SceneScript WaitFrames(int count) => Then($"wait {count} frames", _ => FrameTask.DelayFrames(count));

    /// <summary>Waits seconds of game time.</summary>
    public SceneScript WaitSeconds(float seconds) => Then($"wait {seconds} s", _ => FrameTask.Delay(seconds));

    /// <summary>Waits until a condition holds, failing after <paramref name="maxFrames"/> frames.</summary>
    public SceneScript WaitUntil(string description, Func<bool> condition, int maxFrames = 600) => Then($"wait until {description}", async _ =>
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            await FrameTask.NextFrame();
        }
        if (!condition()) throw new InvalidOperationException($"still not true after {maxFrames} frames");
    });

    /// <summary>Clicks a target: press in one frame, release in the next, then one more frame for the click to be handled.</summary>
    public SceneScript Click(UiTarget target) => Then($"click {target.Description}", c => c.ClickAsync(target));

    /// <summary>Checks the text shown by a target (its own text component, else the first one below it).</summary>
    public SceneScript ExpectText(UiTarget target, string? expected) => Then($"text of {target.Description} is \"{expected}\"", c =>
    {
        var actual = c.ReadText(target);
        if (actual != expected) throw new InvalidOperationException($"the text is \"{actual}\"");
        return Task.CompletedTask;
    });

    /// <summary>Checks whether a target is shown (active under an enabled canvas).</summary>
    public SceneScript ExpectVisible(UiTarget target, bool visible) => Then($"{target.Description} is {(visible ? "shown" : "hidden")}", c =>
    {
        if (c.IsVisible(target) != visible) throw new InvalidOperationException(visible ? "it is hidden" : "it is shown");
        return Task.CompletedTask;
    });

    /// <summary>Checks a slider's value.</summary>
    public SceneScript ExpectSlider(UiTarget target, float expected, float tolerance = 1e-5f) => Then($"slider {target.Description} is {expected}", c =>
    {
        var actual = c.SliderValue(target);
        if (!(Math.Abs(actual - expected) <= tolerance)) throw new InvalidOperationException($"the value is {actual}");
        return Task.CompletedTask;
    });

    /// <summary>Hands the text shown by a target to <paramref name="read"/>.</summary>
    public SceneScript ReadText(UiTarget target, Action<string?> read) => Then($"read text of {target.Description}", c =>
    {
        read(c.ReadText(target));
        return Task.CompletedTask;
    });

    /// <summary>Writes the finished image of the current frame to a PNG file (blank when headless) and hands it to <paramref name="captured"/>.</summary>
    public SceneScript Screenshot(string path, Action<ScreenImage>? captured = null) => Then($"screenshot to {path}", async c =>
    {
        await FrameTask.EndOfFrame();
        var image = c.Host.CaptureScreen();
        image.SavePng(path);
        captured?.Invoke(image);
    });

    /// <summary>Runs the steps in order on the running engine; drive its frames until the task ends.</summary>
    /// <exception cref="ScriptFailedException">A step failed.</exception>
    public async Task RunAsync(CancellationToken cancellationToken = default)
    {
        var context = new ScriptContext(EngineHost.Current);
        for (var i = 0; i < steps.Count; i++)
        {
            cancellationToken.ThrowIfCancellationRequested();
            context.StepIndex = i;
            try { await steps[i].Run(context); }
            catch (Exception e) when (e is not OperationCanceledException and not ScriptFailedException)
            {
                throw new ScriptFailedException($"Step {i + 1} ({steps[i].Description}) failed: {e.Message}", e);
            }
        }
    }
}

/// <summary>What a script step can use.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(EngineHost host) => Host = host;

    /// <summary>The engine the script runs on.</summary>
    public EngineHost Host { get; }

    /// <summary>The index of the running step.</summary>
    public int StepIndex { get; internal set; }

    /// <summary>Clicks a target through the pointer queue.</summary>
    /// <exception cref="InvalidOperationException">The target is not shown.</exception>
    public async Task ClickAsync(UiTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var point = target.ScreenPoint(Host) ?? throw new InvalidOperationException($"{target.Description} is not shown");
        Input.QueuePointer(PointerEventKind.Press, point);
        await FrameTask.NextFrame();
        Input.QueuePointer(PointerEventKind.Release, point);
        await FrameTask.NextFrame();
        await FrameTask.NextFrame();
    }

    /// <summary>The text of the target's text component (its own, else the first below it); null when it has none.</summary>
    /// <exception cref="InvalidOperationException">The target is not found.</exception>
    public string? ReadText(UiTarget target)
    {
        var obj = Require(target);
        return (obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(true))?.Value;
    }

    /// <summary>Whether the target is shown: found, active in the hierarchy and under an enabled canvas.</summary>
    public bool IsVisible(UiTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Find() is { } obj && UiTree.ScreenRect(obj, Host.Backend.Width, Host.Backend.Height) is not null;
    }

    /// <summary>The value of the target's slider.</summary>
    /// <exception cref="InvalidOperationException">The target is not found or has no slider.</exception>
    public float SliderValue(UiTarget target) =>
        (Require(target).GetComponent<Slider>() ?? throw new InvalidOperationException($"{target.Description} has no slider")).Value;

    private static SceneObject Require(UiTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Find() ?? throw new InvalidOperationException($"{target.Description} is not found");
    }
}

/// <summary>A step of a scripted scene failed; the message names the step.</summary>
public sealed class ScriptFailedException(string message, Exception inner) : Exception(message, inner);
