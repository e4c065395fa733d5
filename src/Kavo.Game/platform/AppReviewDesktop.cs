using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The review on a desktop store: a request made once per run keeps the store's ticket; the like button launches
/// the review with it, and a launch that fails opens the game's store page (<see cref="GameSettings.StorePageUrl"/>).
/// </summary>
public sealed class AppReviewDesktop(IStoreReview service) : AppReview
{
    public IStoreReview? reviewManager;

    public object? playReviewInfo;

    public bool isReviewFlowRequested;

    /// <summary>Fired when a request completes; true when it succeeded.</summary>
    public event Action<bool>? AppReviewFlowInitialized;

    public override void RequestReview()
    {
        if (isReviewFlowRequested)
        {
            return;
        }

        try
        {
            reviewManager = service;
            isReviewFlowRequested = true;
            reviewManager.RequestReviewFlow(RequestCompleted);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public override void LaunchReviewFlow()
    {
        try
        {
            if (playReviewInfo is not null && reviewManager is not null)
            {
                RunStoreReview();
                return;
            }

            AppReviewFlowInitialized += OnceInitialized;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public override string FeedbackURL() => GameSettings.Current.StorePageUrl;

    // The desktop's own review service has no review inside the game: without a store page there is nowhere to go.
    public override bool HasStoreStep => service is not DesktopStoreReview || SystemWebPageOpener.TryWebAddress(FeedbackURL(), out _);

    private void OnceInitialized(bool ok)
    {
        AppReviewFlowInitialized = null;
        if (ok)
        {
            RunStoreReview();
        }
    }

    private void RequestCompleted(string? error, object? ticket)
    {
        if (error is not null || ticket is null)
        {
            isReviewFlowRequested = false;
            Log.Error(string.Format("RequestReviewFlowAndroid error requestFlowOperation = {0}", error ?? "no ticket"));
        }
        else
        {
            playReviewInfo = ticket;
            Log.Info("playReviewInfo is inited");
        }

        AppReviewFlowInitialized?.Invoke(error is null && ticket is not null);
    }

    private void RunStoreReview()
    {
        if (playReviewInfo is not { } ticket || reviewManager is not { } manager)
        {
            return;
        }

        try
        {
            manager.LaunchReviewFlow(ticket, LaunchCompleted);
            Log.Info("reviewManager.LaunchReviewFlow(playReviewInfo);");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private void LaunchCompleted(string? error)
    {
        if (error == DesktopStoreReview.NO_IN_GAME_REVIEW)
        {
            // The desktop's own answer: the store page is the way to review here, not a failure.
            Log.Info("No in-game review on this desktop; opening the store page.");
            OpenStorePage();
        }
        else if (error is not null)
        {
            OpenStorePage();
            Log.Error(string.Format("LaunchReviewFlowAndroid error = {0}", error));
        }

        playReviewInfo = null;
        reviewManager = null;
    }

    private void OpenStorePage()
    {
        var url = FeedbackURL();
        if (url.Length == 0)
        {
            Log.Warning("No store page to open: set storePageUrl in settings.json.");
        }
        else if (!SystemWebPageOpener.TryWebAddress(url, out var address))
        {
            Log.Warning($"Store page \"{url}\" is not an http(s) address and is not opened; fix storePageUrl in settings.json.");
        }
        else if (PlatformServices.Current.WebOpener is not { } opener)
        {
            Log.Warning($"No web browser opener on this system; the store page is {address}.");
        }
        else if (!opener.Open(address))
        {
            Log.Warning($"The store page {address} could not be opened; open it in a browser.");
        }
    }
}
