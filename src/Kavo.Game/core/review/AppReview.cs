using Kavo.Game;

namespace Kavo.Core;

/// <summary>The store review: asks for a review ticket early, launches the review when the player likes the game.</summary>
public class AppReview
{
    /// <summary>The review of the current game, on the store review service the executable passed in.</summary>
    public static AppReview Instance => GameContext.Current.Installed<AppReview>();

    public virtual void LaunchReviewFlow()
    {
    }

    public virtual void RequestReview()
    {
    }

    public virtual string FeedbackURL() => string.Empty;

    /// <summary>Whether liking the game leads anywhere beyond the thanks: a review inside the game or a store page.</summary>
    public virtual bool HasStoreStep => true;
}
