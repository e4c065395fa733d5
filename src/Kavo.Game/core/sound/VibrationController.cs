using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The short buzz of a hazard hit. On a desktop it rumbles a connected gamepad and shakes the camera a little
/// (<see cref="DesktopHaptics"/>); with neither there it does nothing. Honours the player's vibration setting.
/// </summary>
public sealed class VibrationController : Component, IVibration
{
    /// <summary>Milliseconds of one buzz.</summary>
    public const int impactDuration = 40;

    /// <summary>The impact feedback of the haptics facility, made on first use.</summary>
    public DesktopHaptics.ImpactFeedbackGenerator? feedbackGenerator;

    public static VibrationController? Instance => CoreUtils.LookupSingleton<VibrationController>();

    /// <summary>A 40 ms buzz, when the vibration setting is on.</summary>
    public void FeedbackImpact()
    {
        if (VibrationIsEnabled())
        {
            DesktopHaptics.Vibrate(Host, TimeSpan.FromMilliseconds(impactDuration));
        }
    }

    public bool VibrationIsEnabled() => GameData.Instance.settingsVibration;

    /// <summary>One impact feedback, whatever the setting.</summary>
    public void FeedbackGeneratorImpact()
    {
        if (feedbackGenerator is null)
        {
            feedbackGenerator = new DesktopHaptics.ImpactFeedbackGenerator(Host);
            feedbackGenerator.Prepare();
        }

        feedbackGenerator.ImpactOccurred();
    }

    protected override void OnCreate()
    {
        if (CoreUtils.ClaimSingleton(this))
        {
            PlayViews.Vibration = this;
        }
    }

    protected override void OnDestroyed()
    {
        CoreUtils.ReleaseSingleton(this);
        if (ReferenceEquals(PlayViews.Vibration, this))
        {
            PlayViews.Vibration = null;
        }
    }
}
