using System.Collections.Concurrent;
using Kavo.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Kavo.Engine.Desktop.Audio;

/// <summary>
/// Plays a streamed clip on the device: a worker thread of its own renders the next small buffers while the
/// earlier ones play, and the frame loop hands the finished ones to the device's queue. The device holds up to
/// <see cref="QueuedBuffers"/> of them, so a frame held up by loading for less than that does not cut the music.
/// The whole stream costs those buffers: a few hundred kilobytes, whatever the length of the music.
/// </summary>
internal sealed class StreamFeed : IDisposable
{
    /// <summary>Length of one buffer.</summary>
    public const double BufferSeconds = 0.05;

    /// <summary>Buffers the device may hold at once: half a second of sound queued ahead.</summary>
    public const int QueuedBuffers = 10;

    // Rendered and waiting for the frame loop; the worker stays this far ahead of what the device holds.
    private const int ReadyBuffers = 4;

    private readonly ConcurrentQueue<(byte[] Bytes, int Count)> _ready = new();
    private readonly ConcurrentQueue<byte[]> _free = new();
    private readonly SemaphoreSlim _space = new(0);
    private readonly AudioClip _clip;
    private readonly Thread _worker;
    private volatile bool _loop;
    private volatile bool _ended;
    private volatile bool _stopped;
    private bool _disposed;

    public StreamFeed(AudioClip clip, bool loop)
    {
        _clip = clip;
        _loop = loop;
        var bytes = (int)Math.Round(clip.SampleRate * BufferSeconds) * clip.Channels * 2;
        for (var i = 0; i < ReadyBuffers; i++)
        {
            _free.Enqueue(new byte[bytes]);
        }

        _space.Release(ReadyBuffers);
        _worker = new Thread(Work) { IsBackground = true, Name = "Sound stream " + clip.Name };
        _worker.Start();
    }

    /// <summary>Read by the worker at each buffer, so a change reaches the sound within a few buffers.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Bytes of buffers the stream holds, whatever the music's length (for the memory figures).</summary>
    public int BufferBytes => (ReadyBuffers + QueuedBuffers) * (int)Math.Round(_clip.SampleRate * BufferSeconds) * _clip.Channels * 2;

    /// <summary>
    /// Hands rendered buffers to the device until it holds <see cref="QueuedBuffers"/>; main thread only, as the
    /// device's queue is. Returns how many it handed over.
    /// </summary>
    public int Pump(DynamicSoundEffectInstance instance)
    {
        var handed = 0;
        while (instance.PendingBufferCount < QueuedBuffers && _ready.TryDequeue(out var buffer))
        {
            // The device copies the bytes, so the array goes straight back to the worker.
            instance.SubmitBuffer(buffer.Bytes, 0, buffer.Count);
            _free.Enqueue(buffer.Bytes);
            _space.Release();
            handed++;
        }

        return handed;
    }

    /// <summary>True once a stream that does not loop has been rendered to its end and handed over.</summary>
    public bool RanOut => _ended && _ready.IsEmpty;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopped = true;
        _space.Release();
    }

    private void Work()
    {
        try
        {
            using var stream = _clip.OpenStream();
            var frames = (int)Math.Round(_clip.SampleRate * BufferSeconds);
            var samples = new float[frames * _clip.Channels];
            while (true)
            {
                _space.Wait();
                if (_stopped || !_free.TryDequeue(out var bytes))
                {
                    break;
                }

                var n = stream.Read(samples, _loop);
                if (n > 0)
                {
                    PcmConversion.WritePcm16(samples.AsSpan(0, n), bytes);
                    _ready.Enqueue((bytes, n * 2));
                }

                if (n < samples.Length)
                {
                    break;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"The music '{_clip.Name}' stopped: its samples could not be made ({e.Message}). The game goes on without it; restart the game to hear it again.");
        }
        finally
        {
            // The semaphore is left to the collector: it holds no handle, and disposing it here would race the
            // main thread's last Release.
            _ended = true;
        }
    }
}
