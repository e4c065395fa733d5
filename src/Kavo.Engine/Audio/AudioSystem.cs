namespace Kavo.Engine.Audio;

/// <summary>
/// The engine's sound: the output backend, a master volume and mute over every player, and the players
/// themselves. Reached through <c>host.Audio</c>; starts with a <see cref="SilentAudioBackend"/> until the
/// desktop layer hands it a device backend with <see cref="UseBackend"/>.
/// Playing state follows unscaled frame time, so sounds of menus shown over a paused game still run and end.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioPlayer> _players = new();
    private readonly List<AudioPlayer> _playerBuffer = new();
    private float _masterVolume = 1f;
    private bool _masterMuted;
    private bool _disposed;
    private int _faults;

    private const int MaxLoggedFaults = 5;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
    }

    // Before everything else in the frame, so voices that ended are already gone when components look.
    private readonly List<AudioPlayer> _pausedByApplication = new();

    public IAudioBackend Backend { get; private set; }

    /// <summary>Multiplies every player's volume (0..1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = MathUtil.Clamp01(float.IsFinite(value) ? value : 1f);
            if (v == _masterVolume)
            {
                return;
            }

            _masterVolume = v;
            RefreshAll();
        }
    }

    /// <summary>Silences every player without touching their own mute flags.</summary>
    public bool MasterMuted
    {
        get => _masterMuted;
        set
        {
            if (value == _masterMuted)
            {
                return;
            }

            _masterMuted = value;
            RefreshAll();
        }
    }

    /// <summary>Enabled players and players with sounds under way.</summary>
    public IReadOnlyList<AudioPlayer> Players => _players;

    /// <summary>
    /// Switches output to <paramref name="backend"/> and takes ownership of it. One-shots under way on the old
    /// backend stop, looping clips start again on the new one, and the old backend is disposed.
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend))
        {
            return;
        }

        // One-shots under way end with the old output; a looping clip (music) starts again on the new one.
        var loops = new List<AudioPlayer>();
        foreach (var p in Snapshot())
        {
            if (p.IsPlaying && p.Loop && p.Clip is not null)
            {
                loops.Add(p);
            }

            p.Stop();
        }

        var old = Backend;
        Backend = backend;
        _faults = 0;
        DisposeQuietly(old);
        foreach (var p in loops)
        {
            p.Play();
        }
    }

    /// <summary>
    /// Holds every sound under way while the application is paused (in the background, a minimised window) and
    /// lets exactly those go on when it resumes; a player the game paused itself stays paused.
    /// </summary>
    public void PauseForApplication(bool paused)
    {
        if (paused)
        {
            foreach (var p in Snapshot())
            {
                if (p.IsPlaying)
                {
                    p.Pause();
                    _pausedByApplication.Add(p);
                }
            }

            return;
        }

        var resume = _pausedByApplication.ToArray();
        _pausedByApplication.Clear();
        foreach (var p in resume)
        {
            if (p.IsAlive && p.IsPaused)
            {
                p.UnPause();
            }
        }
    }

    void IEngineSystem.BeginFrame(FrameTime time)
    {
        var dt = time.UnscaledDeltaTime;
        try
        {
            Backend.Update(dt);
        }
        catch (Exception e)
        {
            ReportFault($"Audio output '{Backend.Name}' failed to update: {e.Message}");
        }

        foreach (var p in Snapshot())
        {
            p.Advance(dt);
        }
    }

    /// <summary>
    /// Logs a failure of the output. A broken device fails on every call, so only the first few are logged;
    /// the game goes on either way, since players keep their own time.
    /// </summary>
    internal void ReportFault(string message)
    {
        _faults++;
        if (_faults <= MaxLoggedFaults)
        {
            Log.Error($"{message}. The game goes on without this sound.");
        }
        else if (_faults == MaxLoggedFaults + 1)
        {
            Log.Error("The audio output keeps failing, so further faults are not logged; check the sound device and restart the game to get sound back.");
        }
    }

    internal void Track(AudioPlayer player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    internal void Untrack(AudioPlayer player) => _players.Remove(player);

    private void RefreshAll()
    {
        foreach (var p in Snapshot())
        {
            p.RefreshOutput();
        }
    }

    private List<AudioPlayer> Snapshot()
    {
        _playerBuffer.Clear();
        _playerBuffer.AddRange(_players);
        return _playerBuffer;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var p in Snapshot().ToArray())
        {
            p.Stop();
        }

        _players.Clear();
        DisposeQuietly(Backend);
    }

    private static void DisposeQuietly(IAudioBackend backend)
    {
        try
        {
            backend.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"Audio output '{backend.Name}' did not close cleanly: {e.Message}");
        }
    }
}
