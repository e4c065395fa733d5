/*
 * Holds an install id, the version, the platform and the network state for callers to read. The
 * constructor takes the id from the preference store, creating it there if needed, and fills in
 * version and platform once. Reachability is instead worked out anew on each read.
 */
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kavo.Engine;

public enum PlatformKind
{
    Unknown,
    Linux,
    Windows,
    MacOS,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}

/// <summary>Facts about the device and the application.</summary>
public sealed class DeviceInfo
{
    /// <summary>
    /// Renaming this key would give existing installs a new id.
    /// </summary>
    public const string DeviceIdPrefsKey = "kavo.deviceId";

    public DeviceInfo(IPreferenceStore prefs)
    {
        // A value stored as a non-string also reads back as empty, so it is replaced too.
        if (!prefs.HasKey(DeviceIdPrefsKey) || string.IsNullOrEmpty(prefs.GetString(DeviceIdPrefsKey)))
        {
            prefs.SetString(DeviceIdPrefsKey, Guid.NewGuid().ToString("N"));
            // Flushed at once, so the id does not depend on a later flush to be kept.
            prefs.Flush();
        }

        DeviceUniqueIdentifier = prefs.GetString(DeviceIdPrefsKey);
        AppVersion = Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";
        Platform = OperatingSystem.IsLinux() ? PlatformKind.Linux
            : OperatingSystem.IsWindows() ? PlatformKind.Windows
            : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
            : PlatformKind.Unknown;
        OperatingSystemDescription = RuntimeInformation.OSDescription;
    }

    /// <summary>A random id made once and kept in the preferences.</summary>
    public string DeviceUniqueIdentifier { get; }

    public string AppVersion { get; set; }

    public string AppIdentifier { get; set; } = "com.kavo.starlift";

    public PlatformKind Platform { get; set; }

    public string OperatingSystemDescription { get; set; }

    /// <summary>Set to force a value (tests, offline runs); otherwise asks the operating system.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced)
            {
                return forced;
            }

            try
            {
                // Tells only whether some network interface is up, not its kind;
                // ReachableViaCarrier comes only from the override.
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}
