/*
 * Pairs engine keys with framework keys by matching enum names, once, when the type is
 * initialised.
 */
using Microsoft.Xna.Framework.Input;

namespace Kavo.Engine.Desktop.Input;

/// <summary>The window framework's keys that the engine knows, and their engine names.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(Keys Window, Key Engine)> Pairs = Build();

    private static List<(Keys, Key)> Build()
    {
        var pairs = new List<(Keys, Key)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            // Backspace is looked up as "Back"; other names must match exactly, including case.
            var name = key == Key.Backspace ? nameof(Keys.Back) : key.ToString();
            // An engine key with no framework namesake is left out silently.
            if (Enum.TryParse<Keys>(name, out var windowKey))
            {
                pairs.Add((windowKey, key));
            }
        }

        return pairs;
    }
}
