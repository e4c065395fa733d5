using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The closing screen shown once the last location is finished.</summary>
public sealed class UIEndController : Component, IClosingScreenView
{
    public static UIEndController? Instance => CoreUtils.LookupSingleton<UIEndController>();

    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;

    // Play closes the closing screen through the window manager (a restarted pack), so the screen fills that reference.
    protected override void OnCreate() => UIManager.Require().endController = this;

    protected override void OnDestroyed()
    {
        if (UIManager.Instance is { } manager && ReferenceEquals(manager.endController, this))
        {
            manager.endController = null;
        }
    }
}
