namespace Kavo.Game;

/// <summary>
/// The no-connection notice: it covers the game, has no buttons, and shows only while it may lock play and the last
/// connectivity report said the connection is down. A report of a working connection hides it; withdrawing the
/// permission alone leaves it as it is while the connection is down.
/// </summary>
public sealed class UINetworkController : UIView
{
    private bool _canLock;
    private bool _state;

    public ShadowText? textCaption;

    public ShadowText? textDescription;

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

    /// <summary>The outcome of a connectivity check; true means the connection is up.</summary>
    public void SetState(bool active)
    {
        _state = !active;
        InitView();
    }

    public void InitView()
    {
        if (_canLock && _state)
        {
            if (!IsShow())
            {
                Kavo.Engine.Log.Info("The no-connection notice covers the game: the last connectivity check got no answer.");
            }

            RefreshTexts();
            Show(true, -1);
        }
        else if (!_state)
        {
            Hide();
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
