namespace Kavo.Engine.Audio;

/// <summary>
/// A step sequencer: a tempo, a number of steps, and tracks that each play a pattern on an instrument.
/// It renders one mono clip exactly <see cref="Steps"/> steps long whose end joins its start seamlessly
/// (release tails that run past the end are laid over the beginning), so the clip loops as music.
/// <para>Pattern tokens, one per step, separated by spaces ("|" may mark bars and is skipped):
/// a note name ("C4", "F#3", "Bb2") starts a note; "x" starts the instrument's own pitch (drums);
/// "-" holds the previous note one more step; "." is a rest. A pattern shorter than the sequence repeats.</para>
/// </summary>
public sealed class StepSequence
{
    public const int MaxSteps = 4096;

    private readonly List<SequenceTrack> _tracks = new();

    /// <param name="tempo">Beats per minute.</param>
    /// <param name="steps">Length of the sequence in steps.</param>
    /// <param name="stepsPerBeat">Steps in one beat (4 makes each step a sixteenth note in 4/4).</param>
    public StepSequence(double tempo, int steps, int stepsPerBeat = 4, int sampleRate = Synth.DefaultSampleRate)
    {
        if (!double.IsFinite(tempo) || tempo is <= 0 or > 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(tempo), tempo, "The tempo must lie above 0 and at most 1000 beats per minute.");
        }

        if (steps is < 1 or > MaxSteps)
        {
            throw new ArgumentOutOfRangeException(nameof(steps), steps, $"A sequence has 1 to {MaxSteps} steps.");
        }

        if (stepsPerBeat is < 1 or > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "A beat has 1 to 64 steps.");
        }

        AudioClip.CheckSampleRate(sampleRate);

        Tempo = tempo;
        Steps = steps;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
        if (Duration > ToneRenderer.MaxSeconds)
        {
            throw new ArgumentOutOfRangeException(nameof(steps), steps, $"The sequence would last {Duration:0} s; at most {ToneRenderer.MaxSeconds} s are allowed.");
        }
    }

    public double Tempo { get; }

    public int Steps { get; }

    public int StepsPerBeat { get; }

    public int SampleRate { get; }

    /// <summary>Seconds of one step.</summary>
    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    /// <summary>Seconds of the whole sequence (and of the rendered clip).</summary>
    public double Duration => Steps * StepSeconds;

    /// <summary>Samples in the rendered clip.</summary>
    public int FrameCount => (int)Math.Round(Duration * SampleRate);

    public IReadOnlyList<SequenceTrack> Tracks => _tracks;

    /// <summary>Adds a track; throws <see cref="FormatException"/> naming the bad token when the pattern cannot be read.</summary>
    public StepSequence AddTrack(Tone instrument, string pattern, float volume = 1f) => AddTrack(instrument, pattern, volume, Echo.None);

    /// <summary>Adds a track with an echo; the echo wraps round the loop like the release tails, so the seam stays silent.</summary>
    public StepSequence AddTrack(Tone instrument, string pattern, float volume, Echo echo)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        _tracks.Add(new SequenceTrack(instrument, StepPattern.Parse(pattern, _tracks.Count + 1), volume, echo));
        return this;
    }

    /// <summary>
    /// Places the track added last in the streamed stereo mix (−1 left to +1 right, <see cref="PanLaw"/>); its
    /// echoes answer from the other side. The mono <see cref="Render"/> ignores it.
    /// </summary>
    public StepSequence Pan(float pan)
    {
        if (_tracks.Count == 0)
        {
            throw new InvalidOperationException("Add a track before placing it.");
        }

        _tracks[^1].Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        return this;
    }

    /// <summary>
    /// Opens the sequence as an endless stereo stream, made a small buffer at a time with each track at its pan and
    /// every sample multiplied by <paramref name="gain"/>; it starts exactly where <see cref="Render"/>'s clip does,
    /// wrapped tails included, so the first time round sounds like every later one.
    /// </summary>
    public IAudioStream OpenStream(float gain = 1f) => new SequenceStream(this, gain);

    /// <summary>
    /// The streamed mix's peak and RMS level (over both channels) for one time round, at a gain of 1: what its
    /// loudness is set from. Renders the loop once, in stretches on up to <paramref name="threads"/> threads, and
    /// holds no more than a few buffers.
    /// </summary>
    public (float Peak, double Rms) MeasureStream(int threads = 1)
    {
        // Stretches of about four seconds: short enough to share out, long enough that starting the notes
        // already sounding at each stretch's start costs little.
        var frames = FrameCount;
        var pieces = Math.Max(1, (int)Math.Ceiling(Duration / 4));
        var peaks = new float[pieces];
        var sums = new double[pieces];
        Parallel.For(0, pieces, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, piece =>
        {
            var from = (int)((long)frames * piece / pieces);
            var to = (int)((long)frames * (piece + 1) / pieces);
            using var stream = new SequenceStream(this, 1f, from);
            var buffer = new float[4096 * 2];
            int n;
            while ((n = stream.Read(buffer, to)) > 0)
            {
                for (var i = 0; i < n; i++)
                {
                    var s = buffer[i];
                    sums[piece] += (double)s * s;
                    peaks[piece] = MathF.Max(peaks[piece], MathF.Abs(s));
                }
            }
        });

        return (peaks.Max(), frames == 0 ? 0 : Math.Sqrt(sums.Sum() / (2.0 * frames)));
    }

    /// <summary>Sample where the note of <paramref name="step"/> starts.</summary>
    internal int StepStart(double step) => (int)Math.Round(step * StepSeconds * SampleRate);

    /// <summary>
    /// Every note of the sequence as it is played: the instrument set to the note's pitch and length, its start
    /// sample and its track, in track order and then step order (the order <see cref="Render"/> mixes them in).
    /// </summary>
    internal IEnumerable<(Tone Note, int Start, int TrackIndex)> Notes()
    {
        for (var t = 0; t < _tracks.Count; t++)
        {
            var track = _tracks[t];
            var pattern = track.Pattern;
            if (pattern.Count == 0)
            {
                continue;
            }

            var instrument = track.Instrument;
            var noteIndex = 0u;
            for (var step = 0; step < Steps; step++)
            {
                var token = pattern[step % pattern.Count];
                if (token.Kind != StepKind.Trigger)
                {
                    continue;
                }

                var held = 1;
                while (step + held < Steps && pattern[(step + held) % pattern.Count].Kind == StepKind.Hold)
                {
                    held++;
                }

                var frequency = token.Frequency ?? instrument.Frequency;
                var ratio = frequency / instrument.Frequency;
                var note = instrument with
                {
                    Frequency = frequency,
                    SlideTo = instrument.SlideTo * ratio,
                    Duration = held * StepSeconds,
                    // Each note gets its own noise, still fixed by the instrument's seed.
                    Seed = instrument.Seed + ((uint)t * 7919u) + (noteIndex++ * 104729u),
                };
                yield return (note, StepStart(step), t);
            }
        }
    }

    /// <summary>Renders every track into one loopable clip, scaled down if the sum would clip.</summary>
    public AudioClip Render(string name, float ceiling = 0.9f)
    {
        var frames = FrameCount;
        var mix = new float[frames];
        var notes = Notes().ToList();
        for (var t = 0; t < _tracks.Count; t++)
        {
            RenderTrack(_tracks[t], t, notes, mix);
        }

        Mixdown.Limit(mix, ceiling);
        return AudioClip.FromOwnedSamples(name, mix, SampleRate);
    }

    private void RenderTrack(SequenceTrack track, int trackIndex, IEnumerable<(Tone Note, int Start, int TrackIndex)> notes, float[] mix)
    {
        var echo = track.Echo;
        var target = echo.IsNone ? mix : new float[mix.Length];
        foreach (var (note, start, index) in notes)
        {
            if (index == trackIndex)
            {
                AddWrapped(target, ToneRenderer.Render(note, SampleRate), start, track.Volume);
            }
        }

        if (!echo.IsNone)
        {
            AddEchoed(mix, target, StepStart(echo.DelaySteps), echo);
        }
    }

    /// <summary>
    /// Adds the dry track and its repeats, each <paramref name="delay"/> samples later and quieter by the feedback,
    /// folded round the loop so the repeats of the last bars sound over the first ones.
    /// </summary>
    private static void AddEchoed(float[] mix, float[] dry, int delay, Echo echo)
    {
        var n = mix.Length;
        var gain = echo.Mix;
        var offset = 0;
        for (var i = 0; i < n; i++)
        {
            mix[i] += dry[i];
        }

        for (var repeat = 0; repeat < echo.Repeats && delay > 0; repeat++)
        {
            offset = (offset + delay) % n;
            for (var i = 0; i < n; i++)
            {
                mix[(i + offset) % n] += dry[i] * gain;
            }

            gain *= echo.Feedback;
        }
    }

    private static void AddWrapped(float[] mix, float[] samples, int start, float gain)
    {
        var n = mix.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            mix[(start + i) % n] += samples[i] * gain;
        }
    }
}

/// <summary>One instrument playing one pattern in a <see cref="StepSequence"/>.</summary>
public sealed class SequenceTrack
{
    internal SequenceTrack(Tone instrument, IReadOnlyList<PatternStep> pattern, float volume, Echo echo)
    {
        Echo = echo;
        Instrument = instrument;
        Pattern = pattern;
        Volume = float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;
    }

    public Tone Instrument { get; }

    public IReadOnlyList<PatternStep> Pattern { get; }

    public float Volume { get; }

    public Echo Echo { get; }

    /// <summary>Place in a streamed stereo mix, −1 (left) to +1 (right).</summary>
    public float Pan { get; internal set; }
}

/// <summary>
/// Repeats of a sequencer track: the first <see cref="DelaySteps"/> steps later at <see cref="Mix"/> of the level,
/// each next one <see cref="Feedback"/> times the one before, <see cref="Repeats"/> in all.
/// </summary>
public readonly record struct Echo(double DelaySteps, float Mix, float Feedback = 0.5f, int Repeats = 4)
{
    public static Echo None => default;

    public bool IsNone => Repeats <= 0 || !(DelaySteps > 0) || Mix == 0f;
}
