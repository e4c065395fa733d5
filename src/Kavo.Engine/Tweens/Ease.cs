namespace Kavo.Engine;

/// <summary>How a tween's progress is shaped between its start and its end.</summary>
public enum Ease
{
    /// <summary>Fast start, gentle stop (1 - (1 - t)^2): the default everywhere.</summary>
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
}

public static class Easing
{
    /// <summary>The easing every new tween gets.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => 1f - (1f - t) * (1f - t),
    };
}
