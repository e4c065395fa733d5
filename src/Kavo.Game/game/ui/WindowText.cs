/*
 * Holds the text keys of the windows as constants, each equal in value to its own name, and turns
 * a key into words through the localization provider. A caller either passes a key on, as the main
 * menu does to KeyedText.Bind with LevelsCaption, or calls Get for the finished words.
 */
using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>Keys of the shop and the dialog windows, and their texts in the selected language.</summary>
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
    public const string NetworkPlayOn = "NetworkPlayOn";
    public const string RateAppCaption = "RateAppCaption";
    public const string Purchased = "Purchased";
    public const string PilotNote = "PilotNote";
    public const string RateAppThanks = "RateAppThanks";
    public const string LocationLocked = "LocationLocked";
    public const string LevelsCaption = "LevelsCaption";
    public const string ProgressCaption = "ProgressCaption";
    public const string AdvertRewardReady = "AdvertRewardReady";
    public const string AdvertCloseNow = "AdvertCloseNow";

    /// <summary>
    /// Asks the provider anew at each call, so the words are in the language selected at that
    /// moment. A string already returned does not follow a later switch; bind the key instead where
    /// the text must. Without args the provider gets an empty array, not null.
    /// </summary>
    public static string Get(string key, params object[] args) => LocalizationProvider.Instance.Get(key, args);
}
