namespace Kavo.Engine;

/// <summary>What the game asks of the application: frame rate, screen sleep, quitting.</summary>
public sealed class AppState
{
    /// <summary>The never-sleep value of <see cref="SleepTimeout"/>.</summary>
    public const int NeverSleep = -1;

    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds until the screen may dim; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; } = 0;

    /// <summary>
    /// The game is loading behind its loading screen. The window then runs extra engine frames between drawn ones,
    /// so loading work that advances a step per frame is not held to the display's rate.
    /// </summary>
    public bool IsLoading { get; set; }

    public bool IsPaused { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    public bool QuitRequested { get; private set; }

    public bool IsQuitting { get; internal set; }

    public void RequestQuit() => QuitRequested = true;
}
