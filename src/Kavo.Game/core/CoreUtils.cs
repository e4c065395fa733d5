using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>Small helpers the whole game leans on.</summary>
public static class CoreUtils
{
    public const string ANDROID_API_LVL_NOT_INITIALIZED_VALUE = "XX";
    public const string ANDROID_API_SUBSTR = "API-";
    public const int ANDROID_API_LVL_STR_LEN = 2;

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
    /// The two characters after "API-" in the operating-system description, read once per game and kept.
    /// A description without them yields the empty text (logged), never characters from elsewhere.
    /// </summary>
    public static string AndroidApiLvl
    {
        get
        {
            var context = GameContext.Current;
            if (context.AndroidApiLvl is { } kept)
            {
                return kept;
            }

            try
            {
                var os = context.Host.Device.OperatingSystemDescription ?? string.Empty;
                var at = os.IndexOf(ANDROID_API_SUBSTR, StringComparison.Ordinal);
                if (at < 0)
                {
                    throw new InvalidOperationException($"the system description \"{os}\" names no API level");
                }

                context.AndroidApiLvl = os.Substring(at + ANDROID_API_SUBSTR.Length, ANDROID_API_LVL_STR_LEN);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                context.AndroidApiLvl = string.Empty;
            }

            return context.AndroidApiLvl;
        }
    }

    /// <summary>
    /// The scene singleton of type <typeparamref name="T"/> in the current game: the claimed one while it is
    /// alive, else the first live one found (inactive ones included). Null where no engine runs.
    /// </summary>
    internal static T? LookupSingleton<T>()
        where T : Component
    {
        try
        {
            return GameContext.CurrentOrNull?.FindSingleton<T>();
        }
        catch (Exception e)
        {
            Log.Error($"CoreUtils.FindFirstObjectOfType<{typeof(T).Name}> failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Makes <paramref name="self"/> the singleton of its game, or destroys it when another live one already is.</summary>
    internal static bool ClaimSingleton<T>(T self)
        where T : Component
        => GameContext.For(self.Host).ClaimSingleton(self);

    /// <summary>Lets go of the singleton slot <paramref name="self"/> holds (it is being destroyed).</summary>
    internal static void ReleaseSingleton<T>(T self)
        where T : Component
        => GameContext.For(self.Host).ReleaseSingleton(self);
}
