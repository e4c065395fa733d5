using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The menu pages a scripted window run can open once play has started (<c>starlift --open</c>).</summary>
public enum MenuPage
{
    /// <summary>The main menu on its location page.</summary>
    Menu,

    /// <summary>The stage page of the location being played.</summary>
    Stages,
}

/// <summary>
/// Opens a menu page in the first frames of play, for pictures and checks of the menu: the menu in the first frame
/// after the start was tapped, the stage page of the played location in the frame after (once the menu has built
/// its tiles). Call <see cref="BeforeFrame"/> before every engine frame, after the scripted player.
/// </summary>
public sealed class MenuPageOpener
{
    private readonly MenuPage _page;
    private int _step;

    public MenuPageOpener(MenuPage page) => _page = page;

    /// <summary>True once the page is open.</summary>
    public bool Done => _step >= (_page == MenuPage.Stages ? 2 : 1);

    public static bool TryParse(string text, out MenuPage page)
    {
        page = MenuPage.Menu;
        return Enum.TryParse(text, ignoreCase: true, out page) && Enum.IsDefined(page) && !int.TryParse(text, out _);
    }

    /// <param name="playing">Whether play has started (the loading screen's start was tapped).</param>
    public void BeforeFrame(bool playing)
    {
        if (!playing || Done || UIManager.Instance?.mainMenuController is not UIMainMenuController menu)
        {
            return;
        }

        if (_step == 0)
        {
            menu.Open();
        }
        else if (GameManager.Instance?.CurrentLocationData is { } location)
        {
            menu.LoadStagesList(location.LocationId);
        }

        _step++;
    }
}
