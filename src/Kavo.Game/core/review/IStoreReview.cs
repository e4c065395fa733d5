namespace Kavo.Core;

/// <summary>
/// The store's review service. Both operations complete later, on the main thread: a request with an error text
/// or a ticket, a launch with an error text or nothing (null).
/// </summary>
public interface IStoreReview
{
    void RequestReviewFlow(Action<string?, object?> completed);

    void LaunchReviewFlow(object ticket, Action<string?> completed);
}
