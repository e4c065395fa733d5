using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Small helpers the whole game leans on.</summary>
public static class CoreUtils
{
    public const string ANDROID_API_LVL_NOT_INITIALIZED_VALUE = "XX";
    public const string ANDROID_API_SUBSTR = "API-";
    public const int ANDROID_API_LVL_STR_LEN = 2;

    private static string _androidApiLvl = ANDROID_API_LVL_NOT_INITIALIZED_VALUE;

    /// <summary>
    /// The first loaded component of a type, inactive ones included. Only loaded objects exist in this
    /// engine (templates are builders, not objects), so both flags are accepted for the callers' sake only.
    /// </summary>
    public static T? FindFirstObjectOfType<T>(bool excludePrefab, bool additionalCheck)
        where T : class
    {
        _ = excludePrefab;
        _ = additionalCheck;
        if (!EngineHost.HasCurrent)
        {
            return null;
        }

        try
        {
            return EngineHost.Current.FindFirstObjectOfType<T>(includeInactive: true);
        }
        catch (Exception e)
        {
            Log.Error($"CoreUtils.FindFirstObjectOfType<{typeof(T).Name}> failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The name of the calling member, filled in by the compiler at the call site.</summary>
    public static string GetCaller([CallerMemberName] string memberName = "") => memberName;

    public static bool HasInternet => EngineHost.HasCurrent && EngineHost.Current.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Whether the build setting on the live <see cref="CoreMono"/> says Debug; anything else is a release build.</summary>
    public static bool IsDebugBuild => CoreMono.Instance?.buildSetting?.BuildType == EBuildType.Debug;

    public static byte[] Int2Byte(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>Little-endian 32-bit value; an absent array reads as 0, a short one as if padded with zeros.</summary>
    public static int Byte2Int(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return 0;
        }

        Span<byte> four = stackalloc byte[4];
        bytes.AsSpan(0, Math.Min(4, bytes.Length)).CopyTo(four);
        return BinaryPrimitives.ReadInt32LittleEndian(four);
    }

    /// <summary>
    /// The two characters after "API-" in the operating-system description, read once and kept.
    /// A description without them yields the empty text (logged), never characters from elsewhere.
    /// </summary>
    public static string AndroidApiLvl
    {
        get
        {
            if (_androidApiLvl != ANDROID_API_LVL_NOT_INITIALIZED_VALUE)
            {
                return _androidApiLvl;
            }

            try
            {
                var os = EngineHost.Current.Device.OperatingSystemDescription ?? string.Empty;
                var at = os.IndexOf(ANDROID_API_SUBSTR, StringComparison.Ordinal);
                if (at < 0)
                {
                    throw new InvalidOperationException($"the system description \"{os}\" names no API level");
                }

                _androidApiLvl = os.Substring(at + ANDROID_API_SUBSTR.Length, ANDROID_API_LVL_STR_LEN);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                _androidApiLvl = string.Empty;
            }

            return _androidApiLvl;
        }
    }

    /// <summary>Forgets the kept API level, so the next read takes it again (a fresh run in tests).</summary>
    internal static void ResetAndroidApiLvl() => _androidApiLvl = ANDROID_API_LVL_NOT_INITIALIZED_VALUE;

    /// <summary>The cached singleton when it is alive in the running engine, else the first live one found.</summary>
    internal static T? LookupSingleton<T>(ref T? cached)
        where T : Component
    {
        if (cached is not null && cached.IsAlive && EngineHost.HasCurrent && ReferenceEquals(cached.Host, EngineHost.Current))
        {
            return cached;
        }

        cached = FindFirstObjectOfType<T>(true, false);
        return cached;
    }

    /// <summary>Makes <paramref name="self"/> the singleton, or destroys it when another live one already is.</summary>
    internal static bool ClaimSingleton<T>(ref T? cached, T self)
        where T : Component
    {
        if (cached is not null && !ReferenceEquals(cached, self) && cached.IsAlive && ReferenceEquals(cached.Host, self.Host))
        {
            Component.Destroy(self);
            return false;
        }

        cached = self;
        return true;
    }
}
