namespace Kavo.Game;

/// <summary>The hit-point panel.</summary>
public interface IHpPanelView
{
    void SetHpValue(int hp, bool animate);
}

/// <summary>The panel with the pack's stars.</summary>
public interface IStarsPanelView
{
    void InitStarView(int stars);

    void ResetCrashCount();

    /// <summary>Shows the loss of a star after a crash.</summary>
    void Crash();
}

/// <summary>The panel that shows what must be rescued in the current level.</summary>
public interface IPickUpPanelView
{
    void Open(PickUpObjectType objectType, int objectQty);

    void Close();

    void ResetView();
}

/// <summary>The button that offers to skip a level after repeated crashes.</summary>
public interface ISkipLevelButtonView
{
    void SetActive(bool active);
}

public interface ILevelNameLabelView
{
    void SetLevelNameTextStatic(string name);
}

/// <summary>The window shown when a pack or a location is completed.</summary>
public interface IStageResultsView
{
    void Open(int reward, int star, int levelPackId, LocationId locationIdCur, LocationId locationIdNew, bool end);
}

public interface IClosingScreenView
{
    void Close();
}

/// <summary>The ship's pointer toward rescue targets.</summary>
public interface ITargetArrowView
{
    void SetActive(bool active);
}

/// <summary>Plays a named sound effect.</summary>
public interface ISoundFxPlayer
{
    void PlaySoundFx(string soundFxType, bool sound3d);
}

/// <summary>Shows an interstitial advert when the advert rules allow one.</summary>
public interface IInterstitialAdverts
{
    void RunInterstitialAdvert(bool force);
}

/// <summary>
/// The windows, panels and services that play talks to. Each may be absent: the window and sound
/// developers register theirs here, and play goes on without the ones that are missing.
/// </summary>
public static class PlayViews
{
    public static IHpPanelView? HpPanel { get; set; }

    public static IStarsPanelView? StarsPanel { get; set; }

    public static IPickUpPanelView? PickUpPanel { get; set; }

    public static ISkipLevelButtonView? SkipLevelButton { get; set; }

    public static ILevelNameLabelView? LevelNameLabel { get; set; }

    public static IStageResultsView? StageResults { get; set; }

    public static IClosingScreenView? ClosingScreen { get; set; }

    public static ISoundFxPlayer? Sound { get; set; }

    public static IInterstitialAdverts? Interstitials { get; set; }

    /// <summary>How many windows are open over the game (0 = none); the window manager supplies it.</summary>
    public static Func<int>? CanvasSorting { get; set; }

    public static int WindowsOpen => CanvasSorting?.Invoke() ?? 0;

    /// <summary>Forgets every registration (a new run, or a test).</summary>
    public static void Clear()
    {
        HpPanel = null;
        StarsPanel = null;
        PickUpPanel = null;
        SkipLevelButton = null;
        LevelNameLabel = null;
        StageResults = null;
        ClosingScreen = null;
        Sound = null;
        Interstitials = null;
        CanvasSorting = null;
    }
}

/// <summary>Names of the sound effects play asks for.</summary>
public static class PlaySounds
{
    public const string EngineFlame = "EngineFlame";
    public const string StarshipCrash = "StarshipCrash";
    public const string StarshipBoost = "StarshipBoost";
    public const string LevelGates = "LevelGates";
}
