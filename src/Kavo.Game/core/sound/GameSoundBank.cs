using System.Diagnostics;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The game's rendered sounds: every effect and location loop made from the recipes once, on worker threads,
/// so no frame waits for the synthesiser. Clips come back from the cache folder's <c>sound-cache/</c> when they
/// were rendered there before by the same recipes. The sound controller takes the tables once they are ready.
/// </summary>
public sealed class GameSoundBank
{
    /// <summary>Raise whenever a recipe or the loudness rules change, so cached clips are rendered again.</summary>
    public const int RecipeVersion = 1;

    public const string CacheFolderName = "sound-cache";

    private Task<SoundBankResult>? _rendering;
    private bool _faultReported;
    private bool _readyReported;

    public static GameSoundBank For(EngineHost host) => GameContext.For(host).Service(static () => new GameSoundBank());

    /// <summary>The clip tables once rendered; null while rendering, when it failed, or when it was never started.</summary>
    public SoundSettings? Ready
    {
        get
        {
            if (_rendering is not { IsCompleted: true } task)
            {
                return null;
            }

            if (task.IsCompletedSuccessfully)
            {
                var result = task.Result;
                if (!_readyReported && result.Lines.Count > 0)
                {
                    _readyReported = true;
                    var cached = result.Lines.Count(l => l.FromCache);
                    Log.Info(FormattableString.Invariant($"Sounds ready: {result.Lines.Count} clips ({cached} from the cache) in {result.Elapsed.TotalMilliseconds:0} ms"));
                }

                return result.Settings;
            }

            if (!_faultReported)
            {
                _faultReported = true;
                Log.Error($"The game's sounds could not be made ({task.Exception?.GetBaseException().Message}), so it runs without sound; delete the cache folder's {CacheFolderName} folder and start again.");
            }

            return null;
        }
    }

    /// <summary>The rendering under way or done; null when none was started.</summary>
    public Task<SoundBankResult>? Rendering => _rendering;

    /// <summary>Starts rendering on worker threads (once); <paramref name="cacheFolder"/> is the sound cache's folder, null for none.</summary>
    public Task<SoundBankResult> StartRendering(string? cacheFolder)
        => _rendering ??= Task.Run(() => Render(cacheFolder));

    /// <summary>Uses ready-made tables (tests, tools) instead of rendering.</summary>
    public void Use(SoundSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _rendering = Task.FromResult(new SoundBankResult(settings, [], TimeSpan.Zero));
    }

    /// <summary>
    /// Threads rendering takes: a quarter of the processors, at most four (the four music loops are the long jobs),
    /// so the level building and the art rasteriser beside it keep theirs.
    /// </summary>
    public static int WorkerThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Renders (or reads back) every clip of the game; <paramref name="cacheFolder"/> null renders everything.</summary>
    public static SoundBankResult Render(string? cacheFolder)
    {
        var watch = Stopwatch.StartNew();
        var cache = cacheFolder is null ? null : new SoundCache(cacheFolder, RecipeVersion);
        var jobs = new List<(string Name, Func<AudioClip> Make, bool IsMusic)>();
        foreach (var (location, make) in MusicRecipes.All)
        {
            jobs.Add(("music-" + location, make, true));
        }

        foreach (var (type, make) in EffectRecipes.All)
        {
            jobs.Add((type.ToString(), make, false));
        }

        var clips = new AudioClip[jobs.Count];
        var lines = new SoundReportLine[jobs.Count];

        // The long music loops go first, so the short effects fill in round them.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = WorkerThreads }, i =>
        {
            var (name, make, isMusic) = jobs[i];
            var clipWatch = Stopwatch.StartNew();
            var cached = cache?.TryRead(name);
            var clip = cached ?? (isMusic ? SoundLoudness.Music(make()) : SoundLoudness.Effect(make()));
            if (cached is null)
            {
                cache?.Write(name, clip);
            }

            clips[i] = clip;
            lines[i] = SoundReportLine.Measure(clip, isMusic, clipWatch.Elapsed, cached is not null);
        });

        var music = new List<LocationMusicData>();
        var effects = new List<SoundFxData>();
        var index = 0;
        foreach (var (location, _) in MusicRecipes.All)
        {
            music.Add(new LocationMusicData(location, clips[index++]));
        }

        foreach (var (type, _) in EffectRecipes.All)
        {
            effects.Add(new SoundFxData(type, clips[index++]));
        }

        return new SoundBankResult(new SoundSettings(music, effects), lines, watch.Elapsed);
    }
}

/// <summary>The rendered tables and what rendering them measured.</summary>
public sealed record SoundBankResult(SoundSettings Settings, IReadOnlyList<SoundReportLine> Lines, TimeSpan Elapsed);

/// <summary>One clip's figures: how long it took, its peak and its loudness.</summary>
public sealed record SoundReportLine(string Name, bool IsMusic, double Seconds, TimeSpan Elapsed, bool FromCache, double PeakDb, double RmsDb, double ShortTermDb)
{
    public static SoundReportLine Measure(AudioClip clip, bool isMusic, TimeSpan elapsed, bool fromCache) => new(
        clip.Name, isMusic, clip.Duration, elapsed, fromCache,
        SoundLoudness.ToDb(clip.Peak()), SoundLoudness.RmsDb(clip.Samples), SoundLoudness.ShortTermDb(clip));

    public override string ToString() => FormattableString.Invariant(
        $"{Name,-22} {Seconds,6:0.00} s  {(FromCache ? "cache" : "render")} {Elapsed.TotalMilliseconds,7:0} ms  peak {PeakDb,6:0.0} dBFS  rms {RmsDb,6:0.0} dBFS  loudest 0.1 s {ShortTermDb,6:0.0} dBFS");
}
