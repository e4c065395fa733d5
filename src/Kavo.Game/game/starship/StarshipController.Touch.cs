using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class StarshipController
{
    /// <summary>The screen side of the newest touch that just began: -1 left, +1 right (the middle counts as right), 0 for none.</summary>
    public int GetMoveSideSign()
    {
        var touches = Host.Input.Touches;
        var sign = 0;
        if (touches.Count > 0 && !Host.UI.IsPointerOverElement(touches[0].FingerId))
        {
            var newest = touches[^1];
            if (newest.Phase == TouchPhase.Began)
            {
                sign = newest.Position.X < middleScreenPoint.X ? -1 : 1;
            }
        }

        return hasCrash || spaceMode ? 0 : sign;
    }
}
