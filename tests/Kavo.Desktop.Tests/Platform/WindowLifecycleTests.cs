/*
 * Checks how WindowLifecycle turns window reports (minimised, focused, closed) into the app events
 * that components receive. Each test drives the lifecycle directly, without a window, and compares
 * the ordered list of texts that AppEventProbe has recorded from the host.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop;
using Kavo.Engine.Desktop.Platform;

namespace Kavo.Desktop.Tests.Platform;

public sealed class WindowLifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly AppEventProbe _probe;
    private readonly WindowLifecycle _lifecycle;

    public WindowLifecycleTests()
    {
        _probe = new GameObject(_host, "Probe").AddComponent<AppEventProbe>();
        // One frame runs after the probe is added, so the component has been through a tick before
        // any window report arrives.
        _host.Tick(0.016f);
        _lifecycle = new WindowLifecycle(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Minimise_loses_focus_and_pauses_restore_resumes()
    {
        _lifecycle.SetMinimized(true);
        // A repeated report must add no second pair of events.
        _lifecycle.SetMinimized(true);
        _lifecycle.SetMinimized(false);
        // Restoring only ends the pause; focus comes back with its own report, hence "focus True"
        // last.
        _lifecycle.SetFocused(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], _probe.Events);
        Assert.False(_host.App.IsPaused);
    }

    [Fact]
    public void Repeated_focus_reports_are_delivered_once()
    {
        // The lifecycle starts out as focused, so this first report changes nothing and leaves no
        // event.
        _lifecycle.SetFocused(true);
        _lifecycle.SetFocused(false);
        _lifecycle.SetFocused(false);
        _lifecycle.SetFocused(true);

        Assert.Equal(["focus False", "focus True"], _probe.Events);
    }

    [Fact]
    public void Close_quits_once()
    {
        _lifecycle.Close();
        _lifecycle.Close();

        Assert.Equal(["quit"], _probe.Events);
        Assert.True(_host.App.IsQuitting);
    }

    [Theory]
    [InlineData(10, 10, DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight)]
    [InlineData(0, 2000, DesktopOptions.MinimumWidth, 2000)]
    [InlineData(540, 960, 540, 960)]
    public void Tiny_windows_are_kept_at_the_minimum_size(int width, int height, int expectedWidth, int expectedHeight)
    {
        // Width and height are clamped separately: 0 × 2000 gets the minimum width but keeps its
        // height of 2000.
        Assert.Equal((expectedWidth, expectedHeight), WindowLifecycle.ClampSize(width, height));
    }

    private sealed class AppEventProbe : Component
    {
        public List<string> Events { get; } = new();

        protected override void OnAppPause(bool paused) => Events.Add($"pause {paused}");

        protected override void OnAppFocus(bool focused) => Events.Add($"focus {focused}");

        protected override void OnAppQuit() => Events.Add("quit");
    }
}
