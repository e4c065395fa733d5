namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Rasterises sprites ahead of their first draw on one worker thread, so the first picture of a level piece
/// is ready before the piece scrolls in and no frame waits for it. The main thread asks for keys with
/// <see cref="Request"/> and collects finished images with <see cref="TryTakeFinished"/>; a key it needs at
/// once (<see cref="Take"/>) is taken from the finished ones, waited for if the worker is on it, or drawn on the
/// spot. Writes to the disk cache also run on the worker, after the image is handed over.
/// </summary>
public sealed class RasterQueue : IDisposable
{
    private enum State
    {
        Queued,
        Running,
        Finished,
    }

    private readonly ArtRasterizer _rasterizer;
    private readonly object _lock = new();
    private readonly Dictionary<RasterKey, State> _states = new();
    private readonly Dictionary<RasterKey, RasterImage?> _finished = new();
    private readonly Queue<RasterKey> _finishedOrder = new();
    private readonly Queue<RasterKey> _waiting = new();
    private readonly Queue<(string Hash, RasterImage Image)> _writes = new();
    private bool _workerRunning;
    private bool _disposed;

    public RasterQueue(ArtRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    public ArtRasterizer Rasterizer => _rasterizer;

    /// <summary>Keys asked for and not yet taken (waiting, being drawn or finished).</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _states.Count;
            }
        }
    }

    /// <summary>Asks for <paramref name="key"/> ahead of time; false when it is already asked for (or the queue is closed).</summary>
    public bool Request(RasterKey key)
    {
        lock (_lock)
        {
            if (_disposed || !_states.TryAdd(key, State.Queued))
            {
                return false;
            }

            _waiting.Enqueue(key);
            StartWorker();
            return true;
        }
    }

    /// <summary>The next finished image in the order they finished; the image is null for a sprite without usable art.</summary>
    public bool TryTakeFinished(out RasterKey key, out RasterImage? image)
    {
        lock (_lock)
        {
            while (_finishedOrder.TryDequeue(out key))
            {
                if (_finished.Remove(key, out image))
                {
                    _states.Remove(key);
                    return true;
                }
            }

            image = null;
            return false;
        }
    }

    /// <summary>The image for <paramref name="key"/> now: finished, waited for, or drawn on this thread.</summary>
    public RasterImage? Take(RasterKey key)
    {
        lock (_lock)
        {
            while (_states.TryGetValue(key, out var state) && state == State.Running)
            {
                Monitor.Wait(_lock);
            }

            if (_finished.Remove(key, out var done))
            {
                _states.Remove(key);
                return done;
            }

            // Still waiting for the worker (or never asked for): the worker skips a key no longer listed.
            _states.Remove(key);
        }

        var image = _rasterizer.Render(key, out var storeUnder);
        if (storeUnder is not null && image is not null)
        {
            lock (_lock)
            {
                _writes.Enqueue((storeUnder, image));
                StartWorker();
            }
        }

        return image;
    }

    /// <summary>Blocks until every asked-for key is drawn and every disk write is done (tests, shutdown).</summary>
    public void WaitIdle()
    {
        lock (_lock)
        {
            while (_workerRunning)
            {
                Monitor.Wait(_lock);
            }
        }
    }

    private void StartWorker()
    {
        if (_workerRunning)
        {
            return;
        }

        _workerRunning = true;
        Task.Run(Work);
    }

    private void Work()
    {
        while (true)
        {
            RasterKey key;
            (string Hash, RasterImage Image) write;
            lock (_lock)
            {
                if (_writes.TryDequeue(out write))
                {
                    key = default;
                }
                else if (TryNextWaiting(out key))
                {
                    _states[key] = State.Running;
                }
                else
                {
                    _workerRunning = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
            }

            if (write.Image is not null)
            {
                _rasterizer.Store(write.Hash, write.Image);
                continue;
            }

            RasterImage? image = null;
            string? storeUnder = null;
            try
            {
                image = _rasterizer.Render(key, out storeUnder);
            }
            catch (Exception e)
            {
                // Never leave a key running: whoever waits for it gets the placeholder.
                Log.Error($"Sprite '{key.Name}' could not be prepared at {key.Width}x{key.Height}: {e.GetType().Name}: {e.Message} A placeholder is shown instead.");
            }

            lock (_lock)
            {
                _states[key] = State.Finished;
                _finished[key] = image;
                _finishedOrder.Enqueue(key);
                if (storeUnder is not null && image is not null)
                {
                    _writes.Enqueue((storeUnder, image));
                }

                Monitor.PulseAll(_lock);
            }
        }
    }

    private bool TryNextWaiting(out RasterKey key)
    {
        while (_waiting.TryDequeue(out key))
        {
            if (!_disposed && _states.TryGetValue(key, out var state) && state == State.Queued)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the keys not yet started and waits for the rest, so nothing draws from art being disposed.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
        }

        WaitIdle();
    }
}
