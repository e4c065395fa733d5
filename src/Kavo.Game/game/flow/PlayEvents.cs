using Kavo.Core;

namespace Kavo.Game;

/// <summary>The analytics events that play sends.</summary>
public static class PlayEvents
{
    /// <summary>A level of the furthest opened pack was completed.</summary>
    public static void LevelFinished(string levelId)
        => KavoAnalytics.Instance.SendLevelEvent(levelId, KavoAnalytics.LevelEventType.Finish, 0);
}
