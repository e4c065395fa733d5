using System.Numerics;

namespace Kavo.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger lifted this frame.</summary>
    Ended,

    /// <summary>The system took the touch away (focus lost); no click follows.</summary>
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are pixels, y down.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, Vector2 PressPosition);

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
