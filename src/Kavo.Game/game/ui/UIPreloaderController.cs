using System.Globalization;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The loading screen's window: a progress value with its percentage, and a start that opens at exactly 100 %. It is
/// shown from boot (the window's first picture is the loading screen) and opened again for every location load;
/// the start tap hides it and starts the location's music. It has no layer of its own, so it never counts as an open
/// window over play. <see cref="LoadingScreen"/> draws it.
/// </summary>
public sealed class UIPreloaderController : UIView
{
    public static UIPreloaderController? Instance => CoreUtils.LookupSingleton<UIPreloaderController>();

    public bool IsOpen => IsShow();

    /// <summary>The progress bar's value, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The percentage label.</summary>
    public string ProgressText { get; private set; } = "0%";

    /// <summary>Whether the player may tap to start (only at exactly 100 %, until the next load opens the screen).</summary>
    public bool CanStart { get; private set; }

    /// <summary>The "Tap to start" hint shows exactly while the start is possible.</summary>
    public bool TapToStartShown => CanStart && IsOpen;

    /// <summary>The label for a progress value: the percentage to the nearest whole number, a half to the even one.</summary>
    public static string FormatProgress(float value)
        => MathF.Round(value * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    protected override void OnCreate() => CoreUtils.ClaimSingleton(this);

    protected override void OnDestroyed() => CoreUtils.ReleaseSingleton(this);

    public void Open()
    {
        // The loading screen makes no window sound: it is the first thing a player sees.
        Show(false, -1);
        Host.App.IsLoading = true;
        CanStart = false;
        Progress = 0f;
        ProgressText = FormatProgress(0f);
    }

    public void ShowProgress(float value)
    {
        Progress = value;
        ProgressText = FormatProgress(value);
        if (value == 1f)
        {
            CanStart = true;
            Host.App.IsLoading = false;
        }
    }

    public void ButtonStartClick()
    {
        if (!CanStart || !IsOpen)
        {
            return;
        }

        Hide();
        var location = GameManager.Instance?.CurrentLocationData?.LocationId ?? LocationId.None;
        if (location != LocationId.None)
        {
            PlayViews.MusicStart?.PlayLocationMusic(location, true, true);
        }
    }
}
