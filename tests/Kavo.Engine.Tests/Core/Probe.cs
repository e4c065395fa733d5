/*
 * Turns each lifecycle callback it overrides into one journal line of the form label.event, so a
 * test can compare the exact order of calls. Several probes can be given one list through Journal,
 * and their labels then tell the lines apart. Create and update also run a delegate supplied by
 * the test.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Core;

/// <summary>Records every lifecycle callback it receives, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public Action<Probe>? OnCreateAction { get; set; }

    public Action<Probe>? OnUpdateAction { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate()
    {
        // Written before the delegate runs, so lines caused by the delegate come after this one.
        Note("create");
        OnCreateAction?.Invoke(this);
    }

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnStart() => Note("start");

    protected override void OnUpdate()
    {
        Note("update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("late");

    protected override void OnPhysicsStep() => Note("step");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnAppPause(bool paused) => Note(paused ? "pause" : "resume");

    protected override void OnAppFocus(bool focused) => Note(focused ? "focus" : "blur");

    protected override void OnAppQuit() => Note("quit");
}
