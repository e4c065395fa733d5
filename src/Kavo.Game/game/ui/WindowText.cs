using System.Globalization;
using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>
/// Texts of the shop and the dialog windows by language key: the language table's text, or the English text while
/// no table is loaded (the provider then hands the key back).
/// </summary>
public static class WindowText
{
    public const string Select = "Select";
    public const string Selected = "Selected";
    public const string Buy = "Buy";
    public const string Shop = "Shop";
    public const string Starships = "Starships";
    public const string Aliens = "Aliens";
    public const string Lift = "Lift";
    public const string Agility = "Agility";
    public const string NotEnoughCoins = "NotEnoughCoins";
    public const string Cancel = "Cancel";
    public const string Ok = "Ok";
    public const string AdPreloaderCaption = "AdPreloaderCaption";
    public const string NetworkCaption = "NetworkCaption";
    public const string NetworkDescription = "NetworkDescription";

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [Select] = "Select",
        [Selected] = "In use",
        [Buy] = "Buy",
        [Shop] = "Shop",
        [Starships] = "Starships",
        [Aliens] = "Pilots",
        [Lift] = "Lift",
        [Agility] = "Agility",
        [NotEnoughCoins] = "Not enough coins.\nYou need {0} more.",
        [Cancel] = "Cancel",
        [Ok] = "OK",
        [AdPreloaderCaption] = "The advert is on its way...",
        [NetworkCaption] = "No connection",
        [NetworkDescription] = "Connect to the internet\nto go on playing.",
    };

    public static string Get(string key, params object[] args)
    {
        var text = LocalizationProvider.Get(key, args);
        if (text != key || !English.TryGetValue(key, out var english))
        {
            return text;
        }

        return args.Length == 0 ? english : string.Format(CultureInfo.InvariantCulture, english, args);
    }
}
