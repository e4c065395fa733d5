namespace Kavo.Game;

/// <summary>The art ids the in-play display draws; the one place to change when art files are renamed.</summary>
public static class HudSprites
{
    public const string Heart = "Heart";
    public const string StarFilled = "StarFilled";
    public const string StarEmpty = "StarEmpty";
    public const string Coin = "Coin";
    public const string Panel = "Panel";
    public const string PanelDark = "PanelDark";
    public const string PanelHeader = "PanelHeader";
    public const string ButtonContinue = "ButtonWideGreen";
    public const string ButtonRestart = "ButtonWideBlue";
    public const string ButtonSkip = "ButtonWideOrange";
    public const string ProgressTrack = "SliderTrack";
    public const string ProgressFill = "SliderFill";

    /// <summary>An empty id draws a plain rectangle in the image's colour (the dimming behind a window).</summary>
    public const string Plain = "";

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
