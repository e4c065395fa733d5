using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Asks once per installation whether the player likes the game. Like leads into the store review, dislike just
/// closes; either answer is saved, so the question never comes again.
/// </summary>
public sealed class UIRateAppController : UIView
{
    public Button? buttonLike;

    public Button? buttonDislike;

    public FadingGroup? canvasGroup;

    public ShadowText? textCaption;

    /// <summary>The thanks for liking the game, shown in the buttons' place for <see cref="THANKS_SECONDS"/>.</summary>
    public ShadowText? textThanks;

    public const float THANKS_SECONDS = 1.2f;

    private bool _closing;
    private float _thanksUntil = float.NaN;

    /// <summary>Thanking the player for liking the game, before the window closes.</summary>
    public bool IsThanking => !float.IsNaN(_thanksUntil);

    private Sequence? _popIn;

    /// <summary>Shown and not yet answered.</summary>
    public bool IsAsking => IsShow() && !_closing;

    /// <summary>Opened only to be looked at (<c>starlift --open rate</c>): no review is asked for and no answer is kept.</summary>
    public bool IsLookOnly { get; private set; }

    protected override void OnStart()
    {
        if (GameData.Instance.showRateApp)
        {
            Destroy(GameObject);
            return;
        }

        if (buttonLike is not null)
        {
            buttonLike.Click += ButtonLikeClick;
        }

        if (buttonDislike is not null)
        {
            buttonDislike.Click += ButtonDislikeClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonLike is not null)
        {
            buttonLike.Click -= ButtonLikeClick;
        }

        if (buttonDislike is not null)
        {
            buttonDislike.Click -= ButtonDislikeClick;
        }

        if (UIManager.Instance is { } manager && ReferenceEquals(manager.rateAppController, this))
        {
            manager.rateAppController = null;
        }
    }

    public void Open(bool animation)
    {
        // Asked first, so the store's ticket is likely there by the time the player answers.
        AppReview.Instance.RequestReview();
        IsLookOnly = false;
        Appear(animation);
    }

    /// <summary>Opens the window as the stage results would, but its buttons only close it.</summary>
    public void OpenForLook()
    {
        IsLookOnly = true;
        Appear(true);
    }

    private void Appear(bool animation)
    {
        _closing = false;
        _thanksUntil = float.NaN;
        textThanks?.GameObject.SetActive(false);
        buttonLike?.GameObject.SetActive(true);
        buttonDislike?.GameObject.SetActive(true);
        if (canvasGroup is not null)
        {
            _popIn = this.PopIn(canvasGroup, animation);
        }
        else
        {
            Show(true, -1);
        }
    }

    public void Close(bool animation, Action? complete)
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        if (IsLookOnly)
        {
            complete = null;
        }
        else
        {
            GameData.Instance.showRateApp = true;
            GameData.Instance.Save();
        }

        _popIn?.Kill();
        _popIn = null;
        if (canvasGroup is not null)
        {
            this.PopOut(canvasGroup, animation, complete);
        }
        else
        {
            Hide();
            complete?.Invoke();
        }
    }

    /// <summary>
    /// The heart thanks the player at once; the window closes a moment later and then leads to the review, when
    /// there is one to lead to (a desktop without a store page has none).
    /// </summary>
    public void ButtonLikeClick()
    {
        if (_closing || IsThanking)
        {
            return;
        }

        if (textThanks is null)
        {
            FinishLike();
            return;
        }

        // The answer is kept at once, in case the game ends during the thanks.
        if (!IsLookOnly)
        {
            GameData.Instance.showRateApp = true;
            GameData.Instance.Save();
        }

        buttonLike?.GameObject.SetActive(false);
        buttonDislike?.GameObject.SetActive(false);
        textThanks.GameObject.SetActive(true);
        _thanksUntil = Host.Time.UnscaledTime + THANKS_SECONDS;
    }

    /// <summary>The cross, or Escape; during the thanks it only ends them sooner.</summary>
    public void ButtonDislikeClick()
    {
        if (IsThanking)
        {
            FinishLike();
            return;
        }

        Close(true, null);
    }

    protected override void OnUpdate()
    {
        // Opened for a look, the thanks stay until Escape, so they can be looked at too.
        if (IsThanking && !IsLookOnly && Host.Time.UnscaledTime >= _thanksUntil)
        {
            FinishLike();
        }
    }

    private void FinishLike()
    {
        _thanksUntil = float.NaN;
        Close(true, AppReview.Instance.HasStoreStep ? LaunchReview : null);
    }

    public void LaunchReview() => AppReview.Instance.LaunchReviewFlow();
}
