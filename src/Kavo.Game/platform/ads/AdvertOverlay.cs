using System.Globalization;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The full-screen card the desktop advert networks show their adverts on: the network's name, a picture, a
/// countdown with its bar and a close button. A rewarded advert earns its reward when the countdown reaches 0, so
/// closing it earlier gives none; an interstitial offers its close button only then.
/// </summary>
public sealed class AdvertOverlay : UIView
{
    /// <summary>One advert to play: its look, kind, length and the network's callbacks.</summary>
    public sealed record Request(AdvertLook Look, bool Rewarded, float Seconds, Action Opened, Action RewardEarned, Action<bool> Closed);

    public ShadowText? textNetwork;
    public ShadowText? textCountdown;
    public Image? picture;
    public Image? header;
    public Image? countdownFill;
    public Image? rewardCoin;
    public Button? buttonClose;

    /// <summary>Shown when the countdown reaches 0: how to collect the reward, or how to play on.</summary>
    public ShadowText? textHint;

    private Request? _request;
    private float _left;
    private bool _ended;
    private float? _timeScaleBefore;
    private int _shownSeconds = -1;

    public static AdvertOverlay? Instance => CoreUtils.LookupSingleton<AdvertOverlay>();

    /// <summary>Whether an advert is on the screen now.</summary>
    public bool IsPlaying => _request is not null;

    /// <summary>Whether the close button is offered: at once for a rewarded advert, at the end for an interstitial.</summary>
    public bool CanClose => _request is not null && (_ended || _request.Rewarded);

    /// <summary>Whether the advert on the screen has run to its end.</summary>
    public bool HasEnded => _request is not null && _ended;

    /// <summary>Seconds left of the advert on the screen.</summary>
    public float SecondsLeft => _left;

    protected override void OnCreate()
    {
        CoreUtils.ClaimSingleton(this);
        if (buttonClose is not null)
        {
            buttonClose.Click += ButtonCloseClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonClose is not null)
        {
            buttonClose.Click -= ButtonCloseClick;
        }
    }

    /// <summary>Covers the game with an advert; a second request while one plays ends the first unwatched.</summary>
    public void Play(Request request)
    {
        if (_request is not null)
        {
            Finish(false);
        }

        _request = request;
        _left = request.Seconds;
        _ended = false;
        _shownSeconds = -1;
        if (textNetwork is not null)
        {
            textNetwork.Text = request.Look.Name;
        }

        if (header is not null)
        {
            header.Color = request.Look.Accent;
        }

        if (picture is not null)
        {
            picture.SpriteId = request.Look.PictureSprite;
        }

        rewardCoin?.GameObject.SetActive(request.Rewarded);
        buttonClose?.GameObject.SetActive(request.Rewarded);
        textHint?.GameObject.SetActive(false);
        Refresh();
        Show(false, -1);

        // An advert covers the whole game, as it does on a phone, where the game stands still behind it: the ship
        // must not fly on, crash and earn another advert while nobody can steer it.
        _timeScaleBefore ??= Host.Time.TimeScale;
        Host.Time.TimeScale = 0f;
        request.Opened();
    }

    /// <summary>The close button: a rewarded advert closed before its end earns nothing.</summary>
    public void ButtonCloseClick()
    {
        if (CanClose)
        {
            Finish(_ended);
        }
    }

    protected override void OnUpdate()
    {
        if (_request is null || _ended)
        {
            return;
        }

        // Real time: an advert runs its length whatever the game's time scale.
        _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        if (_left <= 0f)
        {
            _ended = true;
            buttonClose?.GameObject.SetActive(true);
            if (textHint is not null)
            {
                textHint.GameObject.SetActive(true);
                KeyedText.Bind(textHint, _request.Rewarded ? WindowText.AdvertRewardReady : WindowText.AdvertCloseNow);
            }
            if (_request.Rewarded)
            {
                _request.RewardEarned();
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        // The number changes once a second, so its text is made only then, not on every frame.
        var seconds = (int)MathF.Ceiling(_left);
        if (textCountdown is not null && seconds != _shownSeconds)
        {
            textCountdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
            _shownSeconds = seconds;
        }

        if (countdownFill is not null && _request is not null)
        {
            countdownFill.FillAmount = 1f - (_left / _request.Seconds);
        }
    }

    private void Finish(bool completed)
    {
        var request = _request!;
        _request = null;
        Hide();
        if (_timeScaleBefore is { } before)
        {
            Host.Time.TimeScale = before;
            _timeScaleBefore = null;
        }

        request.Closed(completed);
    }
}
