using System.Collections.Frozen;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The windows a run can open by name once play starts (<c>starlift --open NAME</c>), for looking at them and
/// taking their pictures. Each window adds its entry here, so the command line knows every name from one table.
/// </summary>
public static class WindowOpeners
{
    private static readonly FrozenDictionary<string, Func<UIManager, bool>> Windows = new Dictionary<string, Func<UIManager, bool>>(StringComparer.Ordinal)
    {
        ["shop"] = static manager => Open(manager.shopController, static shop => shop.Open()),
        // The next starship, which a new game does not own yet, with its price on the buy button.
        ["shop-buy"] = static manager => OpenThen(manager.shopController, static shop => shop.Open(), static shop => shop.ButtonNextClick()),
        // The pilots' page, with the note that stands in for flight values.
        ["shop-pilots"] = static manager => OpenThen(manager.shopController, static shop => shop.Open(), static shop => shop.toggleAlien!.IsOn = true),
        // The thanks after the heart, on a window opened for a look: nothing is kept or asked of a store.
        ["rate-thanks"] = static manager => OpenThen(manager.rateAppController as UIRateAppController, static rate => rate.OpenForLook(), static rate => rate.ButtonLikeClick()),
        ["dialog"] = static manager => Open(manager.dialogController, ShowShortOfCoins),
        ["menu"] = static manager => Open(manager.mainMenuController as UIMainMenuController, static menu => menu.Open()),
        ["stages"] = OpenStages,
        ["results"] = OpenResults,
        ["settings"] = OpenSettings,
        ["rate"] = static manager => Open(manager.rateAppController as UIRateAppController, static rate => rate.OpenForLook()),
        ["advert-interstitial"] = static _ => Kavo.Core.Ads.AdvertServiceInterstitial.Instance?.ShowInterstitialAdvert(true) ?? false,
        ["advert-rewarded"] = static _ => ShowRewardedForLook(),
        ["advert-wait"] = static manager => Open(manager.adPreloaderController, static notice => notice.Open()),
        ["no-connection"] = static manager => Open(manager.networkController, static notice => notice.OpenForLook()),
        ["end"] = static manager => Open(manager.endController as UIEndController, static end => end.Open()),
    }.Concat(SettingsSections()).ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The names, in a stable order, for help texts and messages.</summary>
    public static IReadOnlyList<string> Names { get; } = Windows.Keys.Order(StringComparer.Ordinal).ToArray();

    public static bool IsKnown(string name) => Windows.ContainsKey(name);

    /// <summary>Opens the named window of the current game; false while it is not there yet (or the name is unknown).</summary>
    public static bool Open(string name)
        => UIManager.Instance is { } manager && Windows.TryGetValue(name, out var open) && open(manager);

    private static bool Open<T>(T? window, Action<T> open)
        where T : UIView
    {
        if (window is null)
        {
            return false;
        }

        open(window);
        return true;
    }

    // The settings page stands play still, the loading screen's fade-out too: it opens once that screen is gone.
    private static bool OpenSettings(UIManager manager)
        => Kavo.Core.CoreUtils.LookupSingleton<LoadingScreen>() is not { IsShown: true } && Open(manager.settingsController, static settings => settings.Open());

    // "settings-sound", "settings-language", ...: the settings page open on that section.
    private static IEnumerable<KeyValuePair<string, Func<UIManager, bool>>> SettingsSections()
        => SettingsWindowBuilder.Sections.Select(section => KeyValuePair.Create<string, Func<UIManager, bool>>(
            "settings-" + section.ToString().ToLowerInvariant(),
            manager => OpenSettings(manager) && manager.settingsController!.sections is { } sections && Show(sections, section)));

    private static bool Show(UISettingsSections sections, SettingsSection section)
    {
        sections.Show(section);
        return true;
    }

    // The stage page of the played location: the menu opens first, and its tiles are built in that frame, so the
    // page follows on the next call.
    private static bool OpenStages(UIManager manager)
    {
        if (manager.mainMenuController is not UIMainMenuController menu || GameManager.Instance?.CurrentLocationData is not { } location)
        {
            return false;
        }

        if (!menu.IsActiveAndEnabled)
        {
            menu.Open();
            return false;
        }

        menu.LoadStagesList(location.LocationId);
        return true;
    }

    // The results window as the current pack's end would show it, with its reward and the stars flown so far; a
    // look only, so nothing is paid and the save is untouched. Play goes on behind it, so the ship is protected
    // as it is after a finished stage.
    private static bool OpenResults(UIManager manager)
    {
        if (manager.newStageController is not UINewStageController window
            || SceneJumpController.Current is not { IsLoaded: true } runner
            || GameManager.Instance is not { CurrentLocationData: { } location, CurrentLevelPackData: { } pack })
        {
            return false;
        }

        var reward = runner.CalcLevelPackReward(runner.locationDescription?.GetPack(pack.PackId)?.coinReward ?? 0);
        window.OpenForLook(reward, runner.levelPackStarCounter, pack.PackId, location.LocationId);
        if (runner.starshipController.Exists())
        {
            runner.starshipController!.SetIsUndying(true);
        }

        return true;
    }

    // A real rewarded advert once one has loaded (until then the next frame asks again); its outcome is only logged.
    private static bool ShowRewardedForLook()
    {
        if (Kavo.Core.Ads.AdvertServiceRewarded.Instance is not { } adverts || !adverts.AdvertIsReady(true))
        {
            return false;
        }

        adverts.TestRewardedAdvert();
        return true;
    }

    // A window in a state a player reaches with one more press: opened on one call, pressed on the next, since a
    // window's first start (the shop's reset to the starship in use) runs in the frame after it opens.
    private static bool OpenThen<T>(T? window, Action<T> open, Action<T> then)
        where T : UIView
    {
        if (window is null)
        {
            return false;
        }

        if (!window.IsShow())
        {
            open(window);
            return false;
        }

        then(window);
        return true;
    }

    // The dialog as the shop opens it for the dearest starship, without touching the player's coins.
    private static void ShowShortOfCoins(UIDialogController dialog)
    {
        var catalogue = GameManager.Instance?.starshipShopList;
        var dearest = catalogue?.StarshipList.Count > 0 ? catalogue.StarshipList.Max(static s => s.Price) : 0;
        var missing = Math.Max(1, dearest - (GameData.IsLoaded ? GameData.Instance.Coin : 0));
        dialog.OpenKeyed(WindowText.NotEnoughCoins, true, null, null, missing);
    }
}
