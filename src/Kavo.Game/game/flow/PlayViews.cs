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

    /// <summary>Counts one delivered object; <paramref name="complete"/> once the level's target is reached.</summary>
    void ShowProgress(PickUpObjectType objectType, out bool complete);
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

/// <summary>Plays a named sound effect.</summary>
public interface ISoundFxPlayer
{
    void PlaySoundFx(string soundFxType, bool sound3d);
}

/// <summary>The device's haptic feedback.</summary>
public interface IVibration
{
    /// <summary>A short knock, felt when the ship is hit.</summary>
    void FeedbackImpact();
}

/// <summary>Shows an interstitial advert when the advert rules allow one.</summary>
public interface IInterstitialAdverts
{
    void RunInterstitialAdvert(bool force);
}

/// <summary>
/// The windows, panels and services that play talks to, held by the current game (<see cref="GameContext.Views"/>).
/// Each may be absent: the window and sound developers register theirs here, and play goes on without the ones
/// that are missing. Where no engine runs, every slot reads as absent.
/// </summary>
public static class PlayViews
{
    private static PlayViewSlots? Slots => GameContext.CurrentOrNull?.Views;

    private static PlayViewSlots Writable => GameContext.Current.Views;

    public static IHpPanelView? HpPanel { get => Slots?.HpPanel; set => Writable.HpPanel = value; }

    public static IStarsPanelView? StarsPanel { get => Slots?.StarsPanel; set => Writable.StarsPanel = value; }

    public static IPickUpPanelView? PickUpPanel { get => Slots?.PickUpPanel; set => Writable.PickUpPanel = value; }

    public static ISkipLevelButtonView? SkipLevelButton { get => Slots?.SkipLevelButton; set => Writable.SkipLevelButton = value; }

    public static ILevelNameLabelView? LevelNameLabel { get => Slots?.LevelNameLabel; set => Writable.LevelNameLabel = value; }

    public static IStageResultsView? StageResults { get => Slots?.StageResults; set => Writable.StageResults = value; }

    public static IClosingScreenView? ClosingScreen { get => Slots?.ClosingScreen; set => Writable.ClosingScreen = value; }

    public static ISoundFxPlayer? Sound { get => Slots?.Sound; set => Writable.Sound = value; }

    public static IInterstitialAdverts? Interstitials { get => Slots?.Interstitials; set => Writable.Interstitials = value; }

    /// <summary>Haptic feedback; absent where the device has none to offer.</summary>
    public static IVibration? Vibration { get => Slots?.Vibration; set => Writable.Vibration = value; }

    /// <summary>How many windows are open over the game (0 = none); the window manager supplies it.</summary>
    public static Func<int>? CanvasSorting { get => Slots?.CanvasSorting; set => Writable.CanvasSorting = value; }

    public static int WindowsOpen => CanvasSorting?.Invoke() ?? 0;

    /// <summary>Forgets every registration of the current game.</summary>
    public static void Clear() => Slots?.Clear();
}

/// <summary>One game's registered views; see <see cref="PlayViews"/>.</summary>
public sealed class PlayViewSlots
{
    public IHpPanelView? HpPanel { get; set; }

    public IStarsPanelView? StarsPanel { get; set; }

    public IPickUpPanelView? PickUpPanel { get; set; }

    public ISkipLevelButtonView? SkipLevelButton { get; set; }

    public ILevelNameLabelView? LevelNameLabel { get; set; }

    public IStageResultsView? StageResults { get; set; }

    public IClosingScreenView? ClosingScreen { get; set; }

    public ISoundFxPlayer? Sound { get; set; }

    public IInterstitialAdverts? Interstitials { get; set; }

    public IVibration? Vibration { get; set; }

    public Func<int>? CanvasSorting { get; set; }

    public void Clear()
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
        Vibration = null;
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
    public const string RaySwitch = "RaySwitch";
    public const string PickUp = "PickUp";
    public const string Coin = "Coin";
    public const string AidKit = "AidKit";
}
