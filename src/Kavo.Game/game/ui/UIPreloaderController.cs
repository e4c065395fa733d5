using System.Globalization;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The loading screen: a progress value with its percentage, and a start that opens at 100 %.</summary>
public sealed class UIPreloaderController : Component
{
    public static UIPreloaderController? Instance => CoreUtils.LookupSingleton<UIPreloaderController>();

    public bool IsOpen { get; private set; }

    public float Progress { get; private set; }

    public string ProgressText { get; private set; } = "0%";

    /// <summary>Whether the player may tap to start (only at exactly 100 %).</summary>
    public bool CanStart { get; private set; }

    public void Open()
    {
        IsOpen = true;
        Host.App.IsLoading = true;
        CanStart = false;
        Progress = 0f;
        ProgressText = "0%";
    }

    public void ShowProgress(float value)
    {
        Progress = value;
        ProgressText = MathF.Round(value * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (value == 1f)
        {
            CanStart = true;
            Host.App.IsLoading = false;
        }
    }

    public void ButtonStartClick()
    {
        if (CanStart)
        {
            IsOpen = false;
            if (GameManager.Instance?.CurrentLocationData is { } location)
            {
                SoundController.Instance?.PlayLocationMusic(location.LocationId, fade: true, loop: true);
            }
        }
    }
}
