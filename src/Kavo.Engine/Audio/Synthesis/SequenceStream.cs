namespace Kavo.Engine.Audio;

/// <summary>
/// A <see cref="StepSequence"/> played as an endless stereo stream: each note is rendered while it sounds, a buffer
/// at a time, so a minute of music costs a few small buffers instead of a clip of its whole length. Notes whose
/// tails run past the loop's end keep sounding into the next time round, and the first time round starts with
/// those tails already under way, so every pass (and the join between passes) is the sample-for-sample loop
/// <see cref="StepSequence.Render"/> makes. Echo repeats are notes of their own, answering from the other side.
/// </summary>
internal sealed class SequenceStream : IAudioStream
{
    // Longest stretch rendered in one go; bounds the scratch buffer, not the reads.
    private const int ChunkFrames = 2048;

    private readonly NoteEvent[] _events;
    private readonly int _loopFrames;
    private readonly int _sampleRate;
    private readonly List<ActiveNote> _active = new();
    private readonly float[] _scratch = new float[ChunkFrames];
    private int _position;
    private int _next;

    /// <param name="startFrame">Where in the loop the stream begins (0 to its length): the notes sounding there start part of the way through.</param>
    public SequenceStream(StepSequence sequence, float gain, int startFrame = 0)
    {
        _sampleRate = sequence.SampleRate;
        _loopFrames = sequence.FrameCount;
        var g = float.IsFinite(gain) ? Math.Max(0f, gain) : 0f;
        var events = new List<NoteEvent>();
        foreach (var (note, start, trackIndex) in sequence.Notes())
        {
            var track = sequence.Tracks[trackIndex];
            var (left, right) = PanLaw.Gains(track.Pan);
            events.Add(new NoteEvent(note, start % _loopFrames, left * track.Volume * g, right * track.Volume * g));
            var echo = track.Echo;
            if (echo.IsNone)
            {
                continue;
            }

            var delay = sequence.StepStart(echo.DelaySteps);
            var level = echo.Mix;
            for (var repeat = 1; repeat <= echo.Repeats && delay > 0; repeat++)
            {
                // The repeats go to the other side of the track (a centred track's alternate), which widens the mix.
                var pan = track.Pan != 0 ? -track.Pan : (repeat % 2 == 1 ? -0.5f : 0.5f);
                var (el, er) = PanLaw.Gains(pan);
                var at = (int)((start + ((long)repeat * delay)) % _loopFrames);
                events.Add(new NoteEvent(note, at, el * track.Volume * level * g, er * track.Volume * level * g));
                level *= echo.Feedback;
            }
        }

        // Stable, so notes starting together keep the order the mono render mixes them in.
        _events = events.OrderBy(e => e.Start).ToArray();

        // Every note sounding at the start is under way already, the tails that wrap round from the end among
        // them, as in the rendered loop.
        _position = Math.Clamp(startFrame, 0, _loopFrames);
        foreach (var e in _events)
        {
            var length = (int)Math.Ceiling(e.Note.Length * _sampleRate);

            // This time round's note, and the last time round's whose tail reaches here (a note may overlap itself).
            foreach (var into in (ReadOnlySpan<int>)[_position - e.Start, _position + _loopFrames - e.Start])
            {
                if (into > 0 && into < length)
                {
                    var voice = new ToneVoice(e.Note, _sampleRate);
                    voice.Skip(into, _scratch);
                    _active.Add(new ActiveNote(voice, e.Left, e.Right));
                }
            }
        }

        while (_next < _events.Length && _events[_next].Start < _position)
        {
            _next++;
        }
    }

    public int Read(Span<float> destination, bool loop) => Read(destination, loop, int.MaxValue);

    /// <summary>Reads as <see cref="Read(Span{float}, bool)"/> without looping, stopping at <paramref name="endFrame"/> of the loop.</summary>
    public int Read(Span<float> destination, int endFrame) => Read(destination, loop: false, endFrame);

    private int Read(Span<float> destination, bool loop, int endFrame)
    {
        var frames = Math.Min(destination.Length / 2, loop ? int.MaxValue : Math.Max(0, Math.Min(endFrame, _loopFrames) - _position));
        destination[..(frames * 2)].Clear();
        var written = 0;
        while (written < frames && _loopFrames > 0)
        {
            if (_position >= _loopFrames)
            {
                if (!loop)
                {
                    break;
                }

                _position = 0;
                _next = 0;
            }

            var chunk = Math.Min(Math.Min(frames - written, _loopFrames - _position), ChunkFrames);
            while (_next < _events.Length && _events[_next].Start < _position + chunk)
            {
                var e = _events[_next++];
                _active.Add(new ActiveNote(new ToneVoice(e.Note, _sampleRate), e.Left, e.Right) { Delay = e.Start - _position });
            }

            var output = destination[(written * 2)..];
            foreach (var note in _active)
            {
                var offset = note.Delay;
                note.Delay = 0;
                var n = note.Voice.Render(_scratch.AsSpan(0, chunk - offset));
                for (var i = 0; i < n; i++)
                {
                    var s = _scratch[i];
                    var at = 2 * (offset + i);
                    output[at] += s * note.Left;
                    output[at + 1] += s * note.Right;
                }
            }

            _active.RemoveAll(static a => a.Voice.IsFinished);
            written += chunk;
            _position += chunk;
        }

        return written * 2;
    }

    public void Dispose() => _active.Clear();

    private readonly record struct NoteEvent(Tone Note, int Start, float Left, float Right);

    private sealed class ActiveNote(ToneVoice voice, float left, float right)
    {
        public ToneVoice Voice { get; } = voice;

        public float Left { get; } = left;

        public float Right { get; } = right;

        /// <summary>Frames into the current chunk before the note begins; 0 once it sounds.</summary>
        public int Delay { get; set; }
    }
}
