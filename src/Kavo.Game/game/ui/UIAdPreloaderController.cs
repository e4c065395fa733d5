using Kavo.Core;

namespace Kavo.Game;

/// <summary>
/// The notice shown while an interstitial advert loads. The advert service closes it when the wait ends; if it is
/// still open after 30 seconds it closes itself and reports that the advert did not load in time.
/// </summary>
public sealed class UIAdPreloaderController : UIView
{
    public const double CLOSE_SECONDS = 30;
    public const string NOT_LOADED_EVENT = "AdsNotLoadedIn30Sec";

    public ShadowText? textCaption;

    /// <summary>The pending self-close, cancelled on <see cref="Close"/>.</summary>
    public Kavo.Core.Timer? closeTimer;

    public static UIAdPreloaderController? Instance => UIManager.Instance?.adPreloaderController;

    public void Open()
    {
        if (textCaption is not null)
        {
            textCaption.Text = WindowText.Get(WindowText.AdPreloaderCaption);
        }

        Show(true, -1);

        // A second opening restarts the wait rather than leaving two timers to close the notice.
        closeTimer?.Dispose();
        closeTimer = TimerController.Timer(TimeSpan.FromSeconds(CLOSE_SECONDS)).Subscribe(ForceClose);
    }

    public void Close()
    {
        Hide();
        closeTimer?.Dispose();
        closeTimer = null;
    }

    public void ForceClose()
    {
        EngineAnalyticsController.Instance.LogEvent(NOT_LOADED_EVENT, new Dictionary<string, object> { ["parm1"] = 1 });
        Close();
    }
}
