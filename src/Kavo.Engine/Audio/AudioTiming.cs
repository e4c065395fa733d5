namespace Kavo.Engine.Audio;

internal static class AudioTiming
{
    /// <summary>Frame times add up in float; this much short of a clip's end still counts as the end.</summary>
    public const double Epsilon = 1e-6;
}
