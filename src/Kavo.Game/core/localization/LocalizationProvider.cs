using System.Globalization;
using Kavo.Engine;

namespace Kavo.Core.Localization;

/// <summary>Texts by key. Until a language table is loaded, a key stands for its own text.</summary>
public static class LocalizationProvider
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Log.Info("LocalizationProvider initialized");
    }

    public static string Get(string key, params object[] args)
        => args.Length == 0 ? key : string.Format(CultureInfo.InvariantCulture, key, args);
}
