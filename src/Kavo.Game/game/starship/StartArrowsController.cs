using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The start hint arrows, shrunk on wide screens so they keep clear of the edges.</summary>
public sealed class StartArrowsController : Component
{
    public const float WIDE_ASPECT = 0.6f;
    public const float WIDE_SCALE = 0.7f;

    protected override void OnStart()
    {
        if ((float)Host.Screen.Width / Host.Screen.Height > WIDE_ASPECT)
        {
            Transform.LocalScale = new Vector2(WIDE_SCALE, WIDE_SCALE);
        }
    }
}
