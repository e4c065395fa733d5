using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Holds the build setting for everything that asks whether this is a debug build.</summary>
public sealed class CoreMono : Component
{
    private static CoreMono? _instance;

    public BuildSetting? buildSetting;

    public static CoreMono? Instance => CoreUtils.LookupSingleton(ref _instance);

    protected override void OnCreate()
    {
        if (CoreUtils.LookupSingleton(ref _instance) is null)
        {
            _instance = this;
        }
    }
}
