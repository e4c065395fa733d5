using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The rhythm of the hazards that act by themselves: they act at once the first time, then never while an action
/// is under way and only once the wall clock has passed the last start by the interval, and only while they are in
/// the camera's view with no window over the game.
/// </summary>
internal static class WallClockCycle
{
    public static bool IsDue(EngineHost host, bool hasAnimation, DateTime lastAnimationTime, float interval)
    {
        if (lastAnimationTime == DateTime.MinValue)
        {
            return true;
        }

        return !hasAnimation && host.Clock.Now > lastAnimationTime.AddSeconds(interval);
    }

    public static bool IsVisible(EngineHost host, Collider? area)
    {
        if (area is null || !area.Exists() || (UIManager.Instance?.canvasSorting ?? 0) != 0)
        {
            return false;
        }

        var camera = host.Rendering.MainCamera;
        if (camera is null)
        {
            return false;
        }

        var b = area.Bounds;
        return TopBarClearance.InSight(camera, new WorldBounds(b.Min, b.Max));
    }
}
