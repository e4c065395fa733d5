using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The no-connection notice. It stands over play only around an interstitial: the advert service permits it to lock
/// when an interstitial is due and the last connectivity check got no answer, and it shows while that permission is
/// given and the connection is down. A report of a working connection hides it. After <see cref="PLAY_ON_SECONDS"/>
/// it offers to play on without the advert: the interstitial stays deferred until the next answered ping, and the
/// notice does not come back before the connection has been up again, so an offline game is played on. Play waits
/// while it stands.
/// </summary>
public sealed class UINetworkController : UIView
{
    /// <summary>How long the notice stands before it offers to play on (unscaled seconds).</summary>
    public const float PLAY_ON_SECONDS = 4f;

    private bool _canLock;
    private bool _state;
    private bool _playedOn;
    private double _shownAt;
    private float? _pausedTimeScale;

    public ShadowText? textCaption;

    public ShadowText? textDescription;

    /// <summary>Play on without the advert; shown once the notice has stood <see cref="PLAY_ON_SECONDS"/>.</summary>
    public Button? buttonPlayOn;

    public static UINetworkController? Instance => UIManager.Instance?.networkController;

    public bool CanLock
    {
        get => _canLock;
        set
        {
            _canLock = value;
            InitView();
        }
    }

    /// <summary>Whether the notice is showing and play is locked.</summary>
    public bool IsLocking => IsShow();

    /// <summary>Whether the notice offers to play on now.</summary>
    public bool OffersPlayOn => IsShow() && buttonPlayOn is not null && buttonPlayOn.GameObject.ActiveSelf;

    /// <summary>The outcome of a connectivity check; true means the connection is up.</summary>
    public void SetState(bool active)
    {
        _state = !active;
        if (active)
        {
            // The connection came back: the next outage around an interstitial may hold play again.
            _playedOn = false;
        }

        InitView();
    }

    public void InitView()
    {
        if (_canLock && _state && !_playedOn)
        {
            if (!IsShow())
            {
                Log.Info("The no-connection notice covers the game: an interstitial is due and the last connectivity check got no answer.");
                _shownAt = Time.UnscaledTimeAsDouble;
                buttonPlayOn?.GameObject.SetActive(false);

                // The notice hides the pedals: play waits under it, so the ship cannot fall into harm meanwhile.
                _pausedTimeScale = Host.Time.TimeScale;
                Host.Time.TimeScale = 0f;
            }

            RefreshTexts();
            Show(true, -1);
        }
        else if (!_state)
        {
            Hide();
        }
    }

    /// <summary>Opened for a look (<c>--open no-connection</c>): shown as around a due advert offline; scripted players leave it standing.</summary>
    public bool IsLookOnly { get; private set; }

    /// <summary>Shows the notice as it stands when an advert is due offline, whatever the connection; Play on closes it.</summary>
    public void OpenForLook()
    {
        IsLookOnly = true;
        _playedOn = false;
        _canLock = true;
        _state = true;
        InitView();
    }

    /// <summary>Plays on without the advert: it stays deferred until the next answered ping runs it.</summary>
    public void ButtonPlayOnClick()
    {
        if (!IsShow())
        {
            return;
        }

        Log.Info("The player plays on without a connection; the interstitial waits for the connection to come back.");
        _playedOn = true;
        _canLock = false;
        IsLookOnly = false;
        Hide();
    }

    public override void Hide()
    {
        var wasShown = IsShow();
        base.Hide();
        if (wasShown && _pausedTimeScale is { } scale)
        {
            Host.Time.TimeScale = scale;
            _pausedTimeScale = null;
        }
    }

    protected override void OnStart()
    {
        if (buttonPlayOn is not null)
        {
            buttonPlayOn.Click += ButtonPlayOnClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonPlayOn is not null)
        {
            buttonPlayOn.Click -= ButtonPlayOnClick;
        }
    }

    protected override void OnUpdate()
    {
        if (buttonPlayOn is not null && !buttonPlayOn.GameObject.ActiveSelf && Time.UnscaledTimeAsDouble - _shownAt >= PLAY_ON_SECONDS - 1e-6)
        {
            buttonPlayOn.GameObject.SetActive(true);
        }
    }

    private void RefreshTexts()
    {
        if (textCaption is not null)
        {
            textCaption.Text = WindowText.Get(WindowText.NetworkCaption);
        }

        if (textDescription is not null)
        {
            textDescription.Text = WindowText.Get(WindowText.NetworkDescription);
        }
    }
}
