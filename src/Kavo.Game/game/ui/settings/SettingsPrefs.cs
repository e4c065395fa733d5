using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Reading the settings kept in the preferences file, which a person may edit by hand: a value of the wrong kind or
/// outside what the setting allows falls back to the setting's default, with a line in the log naming it.
/// </summary>
internal static class SettingsPrefs
{
    public static int ReadInt(EngineHost host, string key, int defaultValue, Func<int, bool> allowed, string allowedText)
    {
        var prefs = host.Prefs;
        if (!prefs.HasKey(key))
        {
            return defaultValue;
        }

        // Two different fallbacks tell a stored number from one of the wrong kind.
        var value = prefs.GetInt(key, int.MinValue);
        if (value == int.MinValue && prefs.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            Log.Warning($"Settings: the stored {key} is not a whole number; using the default {defaultValue}. Choose it again in the settings to store a good value.");
            return defaultValue;
        }

        if (!allowed(value))
        {
            Log.Warning($"Settings: the stored {key} is {value}, but it must be {allowedText}; using the default {defaultValue}.");
            return defaultValue;
        }

        return value;
    }

    public static string ReadString(EngineHost host, string key, string defaultValue, Func<string, bool> allowed, string allowedText)
    {
        var prefs = host.Prefs;
        if (!prefs.HasKey(key))
        {
            return defaultValue;
        }

        // Two different fallbacks tell a stored text from a value of another kind.
        var value = prefs.GetString(key, "\0");
        if (value == "\0" || !allowed(value))
        {
            Log.Warning($"Settings: the stored {key} is not {allowedText}; using the default {defaultValue}.");
            return defaultValue;
        }

        return value;
    }

    public static void WriteInt(EngineHost host, string key, int value)
    {
        host.Prefs.SetInt(key, value);
        host.Prefs.Flush();
    }
}
