using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The game-side entry for level and level-pack events.</summary>
public sealed class AnalyticsController : Component
{
    public static AnalyticsController? Instance => CoreUtils.LookupSingleton<AnalyticsController>();

    public void LogEventLevelUp()
    {
        try
        {
            EngineAnalyticsController.Instance.LogEventLevelUp(GameData.Instance.CountLevelsDone());
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void LogEventLevelPackUp()
    {
        try
        {
            EngineAnalyticsController.Instance.LogEventLevelPackUp(GameData.Instance.CountLevelPackDone());
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }
}
