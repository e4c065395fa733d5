using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Holds the build setting for everything that asks whether this is a debug build.</summary>
public sealed class CoreMono : Component
{
    public BuildSetting? buildSetting;

    public static CoreMono? Instance => CoreUtils.LookupSingleton<CoreMono>();

    protected override void OnCreate()
    {
        // The first build setting of the game wins; a later copy leaves it be.
        _ = CoreUtils.LookupSingleton<CoreMono>();
    }
}
