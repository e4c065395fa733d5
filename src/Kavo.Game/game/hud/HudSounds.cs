namespace Kavo.Game;

/// <summary>Names of the sound effects the in-play display asks for.</summary>
public static class HudSounds
{
    public const string OpenWindow = "OpenWindow";
    public const string TapButton = "TapButton";
    public const string NewStage = "NewStage";
    public const string NewLevel = "NewLevel";
    public const string StarActivate = "StarActivate";
    public const string StarExplosion = "StarExplosion";

    public static void Play(string name) => PlayViews.Sound?.PlaySoundFx(name, false);
}
