using System.Globalization;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Localization;

/// <summary>Texts by key. Until a language table is loaded, a key stands for its own text.</summary>
public static class LocalizationProvider
{
    /// <summary>Whether the current game has initialised its texts.</summary>
    public static bool IsInitialized => GameContext.CurrentOrNull?.LocalizationInitialized ?? false;

    public static void Initialize()
    {
        var context = GameContext.Current;
        if (context.LocalizationInitialized)
        {
            return;
        }

        context.LocalizationInitialized = true;
        Log.Info("LocalizationProvider initialized");
    }

    public static string Get(string key, params object[] args)
        => args.Length == 0 ? key : string.Format(CultureInfo.InvariantCulture, key, args);
}
