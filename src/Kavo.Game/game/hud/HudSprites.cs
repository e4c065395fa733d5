namespace Kavo.Game;

/// <summary>The art ids the in-play display draws; the one place to change when art files are renamed.</summary>
public static class HudSprites
{
    public const string Heart = "heart";
    public const string StarFilled = "star_filled";
    public const string StarEmpty = "star_empty";
    public const string Coin = "coin";
    public const string Sparkle = "particle";
    public const string Panel = "panel";
    public const string PanelDark = "panel_dark";
    public const string PanelHeader = "panel_header";
    public const string ButtonContinue = "button_wide_green";
    public const string ButtonRestart = "button_wide_blue";
    public const string ButtonSkip = "button_wide_orange";
    public const string ButtonDouble = "button_wide_purple";
    public const string ProgressTrack = "slider_track";
    public const string ProgressFill = "slider_fill";
    public const string ButtonRound = "button_round_blue";
    public const string ButtonRoundGreen = "button_round_green";
    public const string ButtonClose = "button_close";

    /// <summary>The shop's category tabs: the first starship and the first pilot.</summary>
    public const string StarshipTab = "starship1";
    public const string AlienTab = "alien1";
    public const string Lock = "lock";
    public const string Slot = "panel_slot";
    public const string ButtonMenu = "button_round_blue";
    public const string MenuIcon = "icon_menu";
    public const string ButtonBack = "button_wide_orange";
    public const string ButtonSettings = "button_settings";

    /// <summary>An empty id draws a plain rectangle in the image's colour (the dimming behind a window).</summary>
    public const string Plain = "";

    /// <summary>The location's icon, as the location list draws it.</summary>
    public static string LocationIcon(LocationId location) => location switch
    {
        LocationId.GrandCanyon => "icon_canyon",
        LocationId.PolarNight => "icon_polar",
        LocationId.TropicalForest => "icon_forest",
        LocationId.Desert => "icon_desert",
        _ => string.Empty,
    };

    /// <summary>The picture of a rescuable object of the given kind, as the levels draw it.</summary>
    public static string PickUpIcon(PickUpObjectType type) => type switch
    {
        PickUpObjectType.Alien1 => "rescue_alien1",
        PickUpObjectType.Alien2 => "rescue_alien2",
        PickUpObjectType.Alien3 => "rescue_alien3",
        PickUpObjectType.Alien4 => "rescue_alien4",
        PickUpObjectType.Alien5 => "rescue_alien5",
        _ => string.Empty,
    };
}
