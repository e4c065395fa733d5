using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// A desktop has no store review inside the game: a request is granted a ticket on a later frame, and the launch
/// then reports that no review can be shown here, so the game opens its store page instead.
/// </summary>
public sealed class DesktopStoreReview(EngineHost host) : IStoreReview
{
    public const string NO_IN_GAME_REVIEW = "no in-game review on this desktop";

    public void RequestReviewFlow(Action<string?, object?> completed) => host.Dispatcher.Post(() => completed(null, new object()));

    public void LaunchReviewFlow(object ticket, Action<string?> completed) => host.Dispatcher.Post(() => completed(NO_IN_GAME_REVIEW));
}
