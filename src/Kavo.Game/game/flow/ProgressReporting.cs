using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Sends what the progress record reports (<see cref="ProgressEvents"/>): the engine analytics of levels and packs,
/// the game server's level events and repair reports, and the crash counter reset of the game manager's current
/// location when a new furthest level is reached. Attached once per game, where the game is put together
/// (<see cref="GameBoot.Install"/>); the services are looked up when an event comes, as the game has them then.
/// </summary>
public sealed class ProgressReporting
{
    private ProgressReporting(ProgressEvents events)
    {
        events.LevelReached += LevelReached;
        events.PackOpened += PackOpened;
        events.CrashCounted += CrashCounted;
        events.Repaired += Repaired;
    }

    /// <summary>Subscribes the reporting to <paramref name="context"/>'s progress events; a second call does nothing.</summary>
    public static void Attach(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Reporting ??= new ProgressReporting(context.ProgressEvents);
    }

    private static void LevelReached(LevelPackData pack)
    {
        AnalyticsController.Instance?.LogEventLevelUp();
        var location = GameManager.Instance?.CurrentLocationData;
        if (location is null)
        {
            return;
        }

        location.LastLevelCrashCounterReset();
        SendStart(LevelIds.Format(location.LocationId, pack.PackId, pack.CurrentLevelNum));
    }

    private static void PackOpened(LocationData location, LevelPackData pack)
    {
        AnalyticsController.Instance?.LogEventLevelPackUp();
        AnalyticsController.Instance?.LogEventLevelUp();
        SendStart(LevelIds.Format(location.LocationId, pack.PackId, 0));
    }

    /// <summary>Every <see cref="LocationData.CrashReportEvery"/>th crash goes to the server, on the level being played.</summary>
    private static void CrashCounted(LocationData location)
    {
        if (location.LastLevelCrashCounter % LocationData.CrashReportEvery != 0)
        {
            return;
        }

        try
        {
            var levelId = GameManager.Instance?.CurrentLevelId() ?? LevelIds.Unknown;
            KavoAnalytics.Instance.SendLevelEvent(levelId, KavoAnalytics.LevelEventType.Crash, location.LastLevelCrashCounter);
        }
        catch (Exception e)
        {
            Log.Error("LocationData.LastLevelCrashCounterInc error | " + e.Message);
        }
    }

    private static void Repaired(string message)
        => ServerApi.Instance.SendError(
            ServerApi.CreateErrorRequestData(nameof(GameData), nameof(GameData.ValidateLoadedAndFix), ApplicationErrorCodes.ValidateDataAfterLoad, message),
            null);

    private static void SendStart(string levelId) => KavoAnalytics.Instance.SendLevelEvent(levelId, KavoAnalytics.LevelEventType.Start, 0);
}
