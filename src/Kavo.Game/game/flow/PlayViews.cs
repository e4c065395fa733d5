using Kavo.Engine;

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
    /// <summary>Shows the level's goal; the level counts it, the panel only shows it.</summary>
    void Open(RescueGoal goal);

    void Close();

    /// <summary>Shows the goal's count again, as after a level restart.</summary>
    void ResetView();

    /// <summary>Shows a delivery the goal has just counted.</summary>
    void ShowProgress();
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
/// The windows, panels and services that play talks to. The windows and panels are <see cref="UIManager"/>'s
/// references (these members read and fill them); the services are held by the current game
/// (<see cref="GameContext.Views"/>). Each may be absent: play goes on without the ones that are missing. Where no
/// engine runs, every slot reads as absent.
/// </summary>
public static class PlayViews
{
    private static PlayViewSlots? Slots => GameContext.CurrentOrNull?.Views;

    private static PlayViewSlots Writable => GameContext.Current.Views;

    private static UIManager? Manager => EngineHost.CurrentOrNull is null ? null : UIManager.Instance;

    public static IHpPanelView? HpPanel { get => Manager?.hpPanelController; set => UIManager.Require().hpPanelController = value; }

    public static IStarsPanelView? StarsPanel { get => Manager?.starsPanelController; set => UIManager.Require().starsPanelController = value; }

    public static IPickUpPanelView? PickUpPanel { get => Manager?.pickUpPanelController; set => UIManager.Require().pickUpPanelController = value; }

    public static ISkipLevelButtonView? SkipLevelButton { get => Manager?.buttonSkipLevelController; set => UIManager.Require().buttonSkipLevelController = value; }

    public static ILevelNameLabelView? LevelNameLabel { get => Manager?.levelNameLabel; set => UIManager.Require().levelNameLabel = value; }

    public static IStageResultsView? StageResults { get => Manager?.newStageController; set => UIManager.Require().newStageController = value; }

    public static IClosingScreenView? ClosingScreen { get => Manager?.endController; set => UIManager.Require().endController = value; }

    public static ISoundFxPlayer? Sound { get => Slots?.Sound; set => Writable.Sound = value; }

    public static IInterstitialAdverts? Interstitials { get => Slots?.Interstitials; set => Writable.Interstitials = value; }

    /// <summary>Rewarded adverts; until an advertising service is registered, none is ever ready.</summary>
    public static IRewardedAdverts RewardedAdverts
    {
        get => Slots?.RewardedAdverts ?? NoRewardedAdverts.Instance;
        set => Writable.RewardedAdverts = value;
    }

    /// <summary>Haptic feedback; absent where the device has none to offer.</summary>
    public static IVibration? Vibration { get => Slots?.Vibration; set => Writable.Vibration = value; }

    /// <summary>The language choice; absent until the texts of more than one language are loaded.</summary>
    public static ILanguageSwitch? Languages { get => Slots?.Languages; set => Writable.Languages = value; }

    /// <summary>Starts a location's music when play starts; absent until a sound controller with music is registered.</summary>
    public static IMusicStart? MusicStart { get => Slots?.MusicStart; set => Writable.MusicStart = value; }

    /// <summary>The sort order of the topmost open window (0 = none open).</summary>
    public static int WindowsOpen => Manager?.canvasSorting ?? 0;
}

/// <summary>One game's registered services; see <see cref="PlayViews"/>.</summary>
public sealed class PlayViewSlots
{
    public ISoundFxPlayer? Sound { get; set; }

    public IInterstitialAdverts? Interstitials { get; set; }

    public IRewardedAdverts? RewardedAdverts { get; set; }

    public IVibration? Vibration { get; set; }

    public ILanguageSwitch? Languages { get; set; }

    public IMusicStart? MusicStart { get; set; }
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
