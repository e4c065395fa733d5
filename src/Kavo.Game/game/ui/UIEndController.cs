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

    // Play closes the closing screen through its view slot (a restarted pack), so the screen fills that slot.
    protected override void OnCreate() => PlayViews.ClosingScreen = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(PlayViews.ClosingScreen, this))
        {
            PlayViews.ClosingScreen = null;
        }
    }
}
