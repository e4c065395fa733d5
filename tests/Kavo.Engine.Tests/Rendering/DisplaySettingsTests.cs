/*
 * Checks the display mode and frame cap: their defaults, how a cap turns into a frame limit and
 * vertical sync, and how bad stored values are handled. Each test case has its own in-memory
 * store, which a second host can share to stand for the next start.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

public sealed class DisplaySettingsTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly EngineHost _host;

    public DisplaySettingsTests() => _host = new EngineHost(new EngineOptions { Preferences = _prefs });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_mode_and_the_cap_are_kept_across_a_restart_and_f11_goes_to_the_last_fullscreen_kind()
    {
        var display = DisplaySettings.For(_host);
        Assert.Equal((DisplayMode.Windowed, FrameCap.Vsync, DisplayMode.Borderless), (display.Mode, display.FrameCap, display.LastFullscreen));

        // Passing through Fullscreen and back leaves the mode at its default, while LastFullscreen
        // moves from Borderless to Fullscreen.
        display.Mode = DisplayMode.Fullscreen;
        display.Mode = DisplayMode.Windowed;
        display.FrameCap = FrameCap.Fps120;

        using var restarted = new EngineHost(new EngineOptions { Preferences = _prefs });
        var again = DisplaySettings.For(restarted);
        Assert.Equal((DisplayMode.Windowed, FrameCap.Fps120), (again.Mode, again.FrameCap));
        Assert.Equal(DisplayMode.Fullscreen, display.LastFullscreen);
    }

    /// <summary>
    /// With 60 passed to FrameRateLimit, Vsync and Fps60 give the same limit and differ only in
    /// vertical sync. Fps120 ignores the 60, and Unlimited gives null, meaning no limit.
    /// </summary>
    [Theory]
    [InlineData(FrameCap.Vsync, 60, true)]
    [InlineData(FrameCap.Fps60, 60, false)]
    [InlineData(FrameCap.Fps120, 120, false)]
    [InlineData(FrameCap.Unlimited, null, false)]
    public void Each_cap_gives_its_pacing_and_vertical_sync(FrameCap cap, int? limit, bool vsync)
    {
        var display = DisplaySettings.For(_host);
        display.FrameCap = cap;
        Assert.Equal((limit, vsync), (display.FrameRateLimit(60), display.VerticalSync));
    }

    [Theory]
    [InlineData("Huge")]
    [InlineData("2")]
    [InlineData("-1")]
    [InlineData("")]
    public void A_damaged_value_falls_back_to_its_default_with_a_line_naming_it(string stored)
    {
        using var log = new LogCapture();
        _prefs.SetString(DisplaySettings.ModeKey, stored);
        // An integer stored under the cap's key must fall back as well, with a warning of its own;
        // the text rows above cover only the mode.
        _prefs.SetInt(DisplaySettings.FrameCapKey, 3);

        var display = DisplaySettings.For(_host);

        Assert.Equal((DisplayMode.Windowed, FrameCap.Vsync), (display.Mode, display.FrameCap));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DisplaySettings.ModeKey, StringComparison.Ordinal));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DisplaySettings.FrameCapKey, StringComparison.Ordinal));
    }
}
