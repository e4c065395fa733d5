using Newtonsoft.Json;

namespace Kavo.Core;

public enum EBuildType
{
    Debug = 0,
    Release = 1,
}

/// <summary>Whether this is a debug or a release build.</summary>
public sealed class BuildSetting
{
    [JsonProperty]
    private EBuildType _buildType;

    public BuildSetting(EBuildType buildType)
    {
        _buildType = buildType;
    }

    public EBuildType BuildType => _buildType;

    /// <summary>The build type compiled in: Debug for a debug configuration, else Release.</summary>
    public static EBuildType CompiledBuildType
    {
        get
        {
#if DEBUG
            return EBuildType.Debug;
#else
            return EBuildType.Release;
#endif
        }
    }

    /// <summary>The settings' override when given, else the compiled build type.</summary>
    public static BuildSetting For(GameSettings? settings) => new(settings?.BuildType ?? CompiledBuildType);
}
