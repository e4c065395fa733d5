namespace Kavo.Engine.Audio;

/// <summary>
/// Samples made while they play, for a streamed <see cref="AudioClip"/>: read from the output's own worker thread,
/// a small buffer at a time, never from the frame loop. Opened once per play and disposed after it.
/// </summary>
public interface IAudioStream : IDisposable
{
    /// <summary>
    /// Fills <paramref name="destination"/> with the next interleaved samples (whole frames) and returns how many it
    /// wrote: all of them, unless the sound ends. With <paramref name="loop"/> the sound goes on from its start
    /// at its end without a break; without it, it ends there.
    /// </summary>
    int Read(Span<float> destination, bool loop);
}
