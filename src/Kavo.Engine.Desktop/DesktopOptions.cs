using System.Globalization;

namespace Kavo.Engine.Desktop;

/// <summary>How the desktop window starts and, for a screenshot run, when it stops.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The window never gets smaller than this, so layout and art keep a sane size.</summary>
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 240;

    /// <summary>Largest window size accepted on the command line.</summary>
    public const int MaximumSide = 16384;

    public int WindowWidth { get; set; } = DefaultWidth;

    public int WindowHeight { get; set; } = DefaultHeight;

    public bool Fullscreen { get; set; }

    /// <summary>When set, the run draws <see cref="ScreenshotFrames"/> frames, writes this PNG and quits.</summary>
    public string? ScreenshotFile { get; set; }

    public int ScreenshotFrames { get; set; } = 60;

    /// <summary>Called once, after the first frame has been drawn (start-up timing, smoke tests).</summary>
    public Action? FirstFrameDrawn { get; set; }

    /// <summary>
    /// Called after every drawn frame with the count of frames drawn so far and the time the frame's work took
    /// (its update and drawing, without any wait for the display).
    /// </summary>
    public Action<long, TimeSpan>? FrameDrawn { get; set; }

    /// <summary>When set, the window keeps these counts of its art work up to date after every drawn frame.</summary>
    public Art.ArtFigures? ArtFigures { get; set; }

    /// <summary>Window tests: called after every drawn frame with the window, to act on it as a person or the system would.</summary>
    internal Action<long, Platform.EngineWindow>? WindowFrameDrawn { get; set; }

    /// <summary>When set (and no screenshot is asked for), the run quits the way the game quits after this many drawn frames.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>Forces SDL's offscreen video driver; otherwise it is used only when no display is reachable.</summary>
    public bool ForceOffscreen { get; set; }

    /// <summary>
    /// Each frame advances the engine by exactly this many seconds instead of the real frame time, and frames run
    /// back to back without waiting for the display. Screenshot runs use 1/60 s so their pictures are repeatable.
    /// </summary>
    public float? FixedFrameDelta { get; set; }

    /// <summary>
    /// With a <see cref="FixedFrameDelta"/>, frames still wait for their slot at 60 a second, so a scripted run
    /// plays at the game's own speed for a person to watch; without it fixed-step frames run back to back.
    /// </summary>
    public bool PaceFixedFrames { get; set; }

    /// <summary>
    /// Called before every engine frame, after the window's own input is read, with the seconds the frame will
    /// advance: input fed here lands in that frame, as it does for a headless run that feeds input before each tick.
    /// </summary>
    public Action<float>? BeforeFrame { get; set; }

    public string WindowTitle { get; set; } = "Starlift";

    /// <summary>The SVG file the window's icon is drawn from; none leaves the system's default icon.</summary>
    public string? WindowIconFile { get; set; }

    /// <summary>The frame step a run actually uses: the fixed one, or 1/60 s for screenshot runs.</summary>
    internal float? EffectiveFixedDelta => FixedFrameDelta ?? (ScreenshotFile is not null ? 1f / 60f : null);

    /// <summary>Parses a window size written "WIDTHxHEIGHT", e.g. "540x960".</summary>
    public static bool TryParseWindowSize(string? text, out int width, out int height, out string error)
    {
        width = 0;
        height = 0;
        var parts = (text ?? string.Empty).Trim().Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"Window size '{text}' is not WIDTHxHEIGHT. Write it like --window 540x960.";
            width = height = 0;
            return false;
        }

        if (width < MinimumWidth || height < MinimumHeight || width > MaximumSide || height > MaximumSide)
        {
            error = $"Window size '{text}' is out of range. Use a width of {MinimumWidth} to {MaximumSide} and a height of {MinimumHeight} to {MaximumSide} pixels, e.g. --window 540x960.";
            width = height = 0;
            return false;
        }

        error = string.Empty;
        return true;
    }

    /// <summary>Checks the options before a window is opened; returns the problem, or null when they are usable.</summary>
    public string? Validate()
    {
        if (WindowWidth < MinimumWidth || WindowHeight < MinimumHeight || WindowWidth > MaximumSide || WindowHeight > MaximumSide)
        {
            return $"Window size {WindowWidth}x{WindowHeight} is out of range. Use a width of {MinimumWidth} to {MaximumSide} and a height of {MinimumHeight} to {MaximumSide} pixels.";
        }

        if (FrameLimit is < 1)
        {
            return $"--frames {FrameLimit} is not a positive number of frames. Give at least 1, e.g. --frames 60.";
        }

        if (ScreenshotFile is not null && ScreenshotFrames < 1)
        {
            return $"--frames {ScreenshotFrames} is not a positive number of frames. Give at least 1, e.g. --frames 60.";
        }

        if (ScreenshotFile is not null && string.IsNullOrWhiteSpace(ScreenshotFile))
        {
            return "--screenshot needs a file name, e.g. --screenshot shot.png.";
        }

        if (FixedFrameDelta is { } d && (!float.IsFinite(d) || d <= 0f))
        {
            return $"Fixed frame step {d} must be a positive number of seconds.";
        }

        return null;
    }

    /// <summary>True when no X11 or Wayland display is reachable, so the offscreen driver is the only one that works.</summary>
    public static bool NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
