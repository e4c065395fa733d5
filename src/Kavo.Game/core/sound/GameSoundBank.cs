using System.Diagnostics;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The game's sounds: every effect rendered from its recipe once, on worker threads, so no frame waits for the
/// synthesiser, and every location loop as a streamed clip that is made while it plays (a minute of music held
/// whole took tens of megabytes). Effects come first and are ready within a fraction of a second, so the first
/// tap is heard; each loop's loudness is then measured in one pass on a worker, and its stream waits for that
/// on its own thread. Effects and loudness come back from the cache folder's <c>sound-cache/</c> when they were
/// made there before by the same recipes. The sound controller takes the tables once the effects are ready.
/// </summary>
public sealed class GameSoundBank
{
    /// <summary>Raise whenever a recipe or the loudness rules change, so cached clips are rendered again.</summary>
    public const int RecipeVersion = 2;

    public const string CacheFolderName = "sound-cache";

    private Task<SoundBankResult>? _rendering;
    private bool _faultReported;
    private bool _readyReported;

    public static GameSoundBank For(EngineHost host) => GameContext.For(host).Installed<GameSoundBank>();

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
                    Log.Info(FormattableString.Invariant($"Sound effects ready: {result.Lines.Count} clips ({cached} from the cache) in {result.Elapsed.TotalMilliseconds:0} ms; the music streams as it plays"));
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
        _rendering = Task.FromResult(new SoundBankResult(settings, [], TimeSpan.Zero, Task.FromResult<IReadOnlyList<SoundReportLine>>([])));
    }

    /// <summary>
    /// Threads rendering the effects takes: a quarter of the processors, at most four, so the level building and
    /// the art rasteriser beside it keep theirs.
    /// </summary>
    public static int WorkerThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>
    /// Renders (or reads back) every effect and returns the tables; the music's loudness goes on being measured
    /// on one worker after it returns (<see cref="SoundBankResult.Music"/>). <paramref name="cacheFolder"/> null
    /// renders and measures everything.
    /// </summary>
    public static SoundBankResult Render(string? cacheFolder)
    {
        var watch = Stopwatch.StartNew();
        var cache = cacheFolder is null ? null : new SoundCache(cacheFolder, RecipeVersion);
        var recipes = EffectRecipes.All;
        var clips = new AudioClip[recipes.Count];
        var lines = new SoundReportLine[recipes.Count];
        Parallel.For(0, recipes.Count, new ParallelOptions { MaxDegreeOfParallelism = WorkerThreads }, i =>
        {
            var (type, make) = recipes[i];
            var name = type.ToString();
            var clipWatch = Stopwatch.StartNew();
            var cached = cache?.TryRead(name);
            var clip = cached ?? SoundLoudness.Effect(make());
            if (cached is null)
            {
                cache?.Write(name, clip);
            }

            clips[i] = clip;
            lines[i] = SoundReportLine.Measure(clip, isMusic: false, clipWatch.Elapsed, cached is not null);
        });

        var effects = new List<SoundFxData>();
        for (var i = 0; i < recipes.Count; i++)
        {
            effects.Add(new SoundFxData(recipes[i].Type, clips[i]));
        }

        var levels = new List<(string Name, StepSequence Sequence, TaskCompletionSource<(float Peak, double Rms)> Level)>();
        var music = new List<LocationMusicData>();
        foreach (var (location, make) in MusicRecipes.All)
        {
            var sequence = make();
            var name = "music-" + location;
            var level = new TaskCompletionSource<(float Peak, double Rms)>(TaskCreationOptions.RunContinuationsAsynchronously);
            levels.Add((name, sequence, level));

            // The stream's own worker waits here for the loudness, never the frame loop.
            var clip = AudioClip.Streamed(name, sequence.SampleRate, 2, sequence.FrameCount, () =>
            {
                var (peak, rms) = level.Task.GetAwaiter().GetResult();
                return sequence.OpenStream(SoundLoudness.StreamedMusicGain(peak, rms));
            });
            music.Add(new LocationMusicData(location, clip));
        }

        var effectsTime = watch.Elapsed;
        var measured = Task.Run(() => MeasureMusic(levels, cache));
        return new SoundBankResult(new SoundSettings(music, effects), lines, effectsTime, measured);
    }

    /// <summary>Reads back or measures each loop's loudness, one after the other (each on the effect workers): only the music waits for it.</summary>
    private static IReadOnlyList<SoundReportLine> MeasureMusic(
        List<(string Name, StepSequence Sequence, TaskCompletionSource<(float Peak, double Rms)> Level)> levels, SoundCache? cache)
    {
        var lines = new List<SoundReportLine>();
        foreach (var (name, sequence, level) in levels)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var cached = cache?.TryReadLevel(name);
                var (peak, rms) = cached ?? sequence.MeasureStream(WorkerThreads);
                if (cached is null)
                {
                    cache?.WriteLevel(name, peak, rms);
                }

                level.SetResult((peak, rms));
                var gain = SoundLoudness.StreamedMusicGain(peak, rms);
                lines.Add(new SoundReportLine(name, true, sequence.Duration, watch.Elapsed, cached is not null,
                    SoundLoudness.ToDb(peak * gain), 20 * Math.Log10(rms * gain), double.NaN));
            }
            catch (Exception e)
            {
                level.SetException(e);
                throw;
            }
        }

        return lines;
    }
}

/// <summary>
/// The tables, ready to play once the effects are rendered; what rendering the effects measured, and how long it
/// took; and the music's loudness measurement going on after that (its lines once done).
/// </summary>
public sealed record SoundBankResult(SoundSettings Settings, IReadOnlyList<SoundReportLine> Lines, TimeSpan Elapsed, Task<IReadOnlyList<SoundReportLine>> Music);

/// <summary>One clip's figures: how long it took (a loop's: measuring its loudness), its peak and its loudness.</summary>
public sealed record SoundReportLine(string Name, bool IsMusic, double Seconds, TimeSpan Elapsed, bool FromCache, double PeakDb, double RmsDb, double ShortTermDb)
{
    public static SoundReportLine Measure(AudioClip clip, bool isMusic, TimeSpan elapsed, bool fromCache) => new(
        clip.Name, isMusic, clip.Duration, elapsed, fromCache,
        SoundLoudness.ToDb(clip.Peak()), SoundLoudness.RmsDb(clip.Samples), SoundLoudness.ShortTermDb(clip));

    public override string ToString() => FormattableString.Invariant(
        $"{Name,-22} {Seconds,6:0.00} s  {(FromCache ? "cache" : IsMusic ? "measure" : "render")} {Elapsed.TotalMilliseconds,7:0} ms  peak {PeakDb,6:0.0} dBFS  rms {RmsDb,6:0.0} dBFS")
        + (IsMusic ? "  (stereo, streamed)" : FormattableString.Invariant($"  loudest 0.1 s {ShortTermDb,6:0.0} dBFS"));
}
