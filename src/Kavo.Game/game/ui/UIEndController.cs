using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The closing screen shown once the last location is finished.</summary>
public sealed class UIEndController : Component
{
    private static UIEndController? _instance;

    public static UIEndController? Instance => CoreUtils.LookupSingleton(ref _instance);

    public bool IsOpen { get; private set; }

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;
}
