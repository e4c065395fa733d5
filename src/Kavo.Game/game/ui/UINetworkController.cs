using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The no-connection notice: it locks play only when allowed to and the connection is down.</summary>
public sealed class UINetworkController : Component
{
    private bool _canLock;
    private bool _state;

    public static UINetworkController? Instance => CoreUtils.LookupSingleton<UINetworkController>();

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
    public bool IsLocking { get; private set; }

    /// <summary>The outcome of a connectivity check; true means the connection is up.</summary>
    public void SetState(bool active)
    {
        _state = !active;
        InitView();
    }

    public void InitView() => IsLocking = _canLock && _state;
}
