/*
 * Builds one looping StepSequence per location by layering tracks, each a Tone paired with a text
 * pattern of notes, chord tones or hits. GameSoundBank.Render calls the builders listed in All,
 * has each loop's peak and loudness measured on a worker, and opens the stream with the gain
 * worked out from them. The pattern helpers (Bars, Rests, Repeat, OverChords, Transpose) come from
 * MusicScore, while the struck sounds shared between pieces are made here. Peak and loudness are
 * cached under GameSoundBank.RecipeVersion, so a changed note, tone or tempo needs a higher
 * version, or the old figures set the level of the new music.
 */
using Kavo.Engine.Audio;
using Kavo.Game;
using static Kavo.Core.MusicScore;

namespace Kavo.Core;

/// <summary>
/// The music of the four locations, composed for the step sequencer: melody, harmony, bass and percussion, each
/// piece over a minute long and looping without a seam, each track at its own place between the ears. They are
/// streamed while they play (<see cref="GameSoundBank"/>); loudness is evened out from one measured pass (<see cref="SoundLoudness"/>).
/// </summary>
internal static class MusicRecipes
{
    /// <summary>
    /// Holds the builders, not built pieces: nothing is composed until Render calls Make. The order
    /// here is also the order in which loudness is measured, one loop after another, so a later
    /// entry's stream waits longest when nothing is cached. An exception thrown by a builder fails
    /// the whole render task, and the game then runs without its effects as well as its music.
    /// </summary>
    public static readonly IReadOnlyList<(LocationId Location, Func<StepSequence> Make)> All =
    [
        (LocationId.GrandCanyon, GrandCanyon),
        (LocationId.PolarNight, PolarNight),
        (LocationId.TropicalForest, TropicalForest),
        (LocationId.Desert, Desert),
    ];

    /// <summary>One note held for four bars, so a drone swells once and then stays.</summary>
    private static string Drone(string note) => note + string.Concat(Enumerable.Repeat(" -", (4 * StepsPerBar) - 1)) + " ";

    /// <summary>
    /// The third argument, the sustain level, is zero, so the note dies away by itself: Pluck(0.25)
    /// rises for 3 ms and then fades over a quarter of a second. Voices that must last while a
    /// pattern holds them with dashes, such as the pads and drones, use an Envelope with a sustain
    /// above zero instead.
    /// </summary>
    private static Envelope Pluck(double decay) => new(0.003, decay, 0f, 0.05);

    /// <summary>
    /// Percussion tones carry their own Frequency because their patterns write only "x", while
    /// melodic tones leave it out and take their pitch from the note names. The pitch falls from
    /// 110 to 42 within 0.12 s, well inside the 0.28 s decay, so the drum's tail rings on the low
    /// note.
    /// </summary>
    private static Tone Kick => new() { Waveform = Waveform.Sine, Frequency = 110, SlideTo = 42, SlideTime = 0.12, Duration = 0.01, Envelope = Pluck(0.28), Volume = 0.9f };

    /// <summary>
    /// The seed fixes the noise, so the loop that is streamed is the same as the one that was
    /// measured, even when the loudness comes from an earlier run's cache. Each noise track in
    /// these pieces has a seed of its own. The high-pass at 6500 leaves only the bright top of the
    /// noise, and the decay sets how crisp the hit is: 0.03 in the forest, 0.08 in the polar night.
    /// </summary>
    private static Tone Hat(uint seed, double decay = 0.04) => new() { Waveform = Waveform.Noise, Frequency = 20000, Duration = 0.005, Envelope = Pluck(decay), Volume = 0.5f, HighPass = 6500, Seed = seed };

    // Thin square waves and plucked saws carry a steady offset; every such voice has a high-pass to take it away.

    /// <summary>Warm and western: a trotting bass, strummed chords, a clip-clop and a harmonica tune in D major.</summary>
    private static StepSequence GrandCanyon()
    {
        // One chord for each bar, 16 in all, matching the 16 bars of melody below; adding or
        // removing a bar in only one of the two lists pulls tune and harmony apart.
        string[] chords = ["D", "D", "G", "D", "D", "D", "A", "A", "G", "G", "D", "Bm", "G", "A", "D", "D"];
        var melody = Bars(
            "A4 - - - D5 - E5 - F#5 - - - E5 - D5 -",
            "F#5 - - - A5 - - - F#5 - E5 - D5 - - -",
            "B4 - - - D5 - - - G5 - - - F#5 - E5 -",
            "D5 - - - - - - - . . A4 - B4 - D5 -",
            "F#5 - - - E5 - D5 - F#5 - A5 - - - F#5 -",
            "E5 - - - D5 - - - B4 - - - A4 - - -",
            "C#5 - - - E5 - - - A5 - - - G5 - E5 -",
            "E5 - - - - - - - . . . . . . . .",
            "D5 - - - B4 - D5 - G5 - - - B5 - A5 -",
            "G5 - - - E5 - D5 - B4 - - - D5 - - -",
            "F#5 - - - A5 - - - D6 - - - A5 - F#5 -",
            "F#5 - - - D5 - - - B4 - - - D5 - - -",
            "G5 - - - F#5 - E5 - D5 - - - B4 - - -",
            "C#5 - - - E5 - - - A5 - - - G5 - F#5 -",
            "D5 - - - - - - - F#5 - - - E5 - - -",
            "D5 - - - - - - - . . . . . . . .");
        // A track plays one note at a time, so a strummed chord takes three tracks sharing this
        // tone, for the chord's 1, 3 and 5. On a "D" bar they give D, F# and A together, spread
        // from left to right.
        var strum = new Tone { Waveform = Waveform.Saw, Duration = 0.1, Envelope = Pluck(0.25), Volume = 0.22f, LowPass = 1800, HighPass = 90 };
        // Pattern lengths have to divide the 32 bars for the loop to close cleanly: melody and
        // chords go round twice, a one-bar drum pattern 32 times, and the whistle fills the loop
        // once with 16 bars of rest and 16 of notes. At four beats to a bar that is 128 beats, or
        // 64 s at tempo 120. Pan belongs to the track added just before it, so the two calls must
        // move together.
        var sequence = new StepSequence(tempo: 120, steps: 32 * StepsPerBar)
            .AddTrack(new Tone { Waveform = Waveform.Square, Duty = 0.35f, Envelope = new Envelope(0.02, 0.15, 0.7f, 0.12), Volume = 0.3f, LowPass = 2400, HighPass = 150, VibratoRate = 5.5, VibratoDepth = 0.2, VibratoDelay = 0.15 }, melody, 1f, new Echo(3, 0.2f, 0.4f, 2)).Pan(-0.3f)
            // The second time round a soft whistle joins a sixth below, in long notes.
            .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = new Envelope(0.08, 0.2, 0.7f, 0.3), Volume = 0.25f, VibratoRate = 5, VibratoDepth = 0.15, VibratoDelay = 0.2 },
                Rests(16) + OverChords(chords, "3 - - - - - - - 5 - - - - - - -", 4)).Pan(0.35f)
            .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = Pluck(0.35), Volume = 0.8f }, OverChords(chords, "1 - . . 5 - . . 1 - . . 5 - . 3", 2))
            .AddTrack(strum, OverChords(chords, ". . 1 . . . 1 . . . 1 . . . 1 .", 3)).Pan(-0.55f)
            .AddTrack(strum, OverChords(chords, ". . 3 . . . 3 . . . 3 . . . 3 .", 3)).Pan(0.1f)
            .AddTrack(strum, OverChords(chords, ". . 5 . . . 5 . . . 5 . . . 5 .", 3)).Pan(0.55f)
            .AddTrack(Kick, "x . . . . . . . x . . . . . . .", 0.8f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 1250, Duration = 0.005, Envelope = Pluck(0.05), Volume = 0.35f }, "x . . x . . x . x . . x . . x .").Pan(0.4f)
            .AddTrack(Hat(51), ". . x . . . x . . . x . . . x .", 0.6f).Pan(-0.45f);
        return sequence;
    }

    /// <summary>Cold and sparse: slow pads and a ringing bell in A minor over wind, with a long echo.</summary>
    private static StepSequence PolarNight()
    {
        // Eight chords under a 16-bar bell tune, so the tune crosses them twice with different
        // notes. "E" is major and needs G#, which is why bars 7 and 15 of the bell have G#4; a
        // plain G there would clash with the pad.
        string[] chords = ["Am", "F", "C", "G", "Am", "F", "E", "E"];
        var bell = Bars(
            "E5 . . . . . . . C5 . . . B4 . A4 .",
            "A4 . . . . . . . . . . . C5 . . .",
            "G4 . . . . . . . E5 . . . D5 . . .",
            "D5 . . . . . . . B4 . . . . . . .",
            "C5 . . . E5 . . . A5 . . . . . . .",
            "A5 . . . G5 . . . F5 . . . E5 . . .",
            "E5 . . . . . . . G#4 . . . B4 . . .",
            "E5 . . . . . . . . . . . . . . .",
            "A5 . . . . . . . E5 . . . . . . .",
            "F5 . . . . . . . C5 . . . A4 . . .",
            "G5 . . . . . . . E5 . . . C5 . . .",
            "D5 . . . . . . . G4 . . . B4 . . .",
            "C5 . . . . . . . . . . . E5 . . .",
            "F5 . . . E5 . . . C5 . . . A4 . . .",
            "B4 . . . . . . . G#4 . . . . . . .",
            "A4 . . . . . . . . . . . . . . .");
        // The bell's length comes from its 1.4 s decay, not from the pattern, which is why its
        // notes are followed by dots rather than dashes. Tones that set a Duration are the ones
        // used with such single-step patterns.
        var bellTone = new Tone { Waveform = Waveform.Sine, Duration = 0.05, Envelope = new Envelope(0.002, 1.4, 0f, 0.6), Volume = 0.45f };
        // A bar lasts about 3.3 s at this tempo, so the 0.9 s rise has time to finish, and the 1.2
        // s release lets each chord fade out beneath the next one's rise.
        var pad = new Tone { Waveform = Waveform.Triangle, Envelope = new Envelope(0.9, 0.5, 0.8f, 1.2), Volume = 0.18f, LowPass = 1100 };
        // Three rounds of the eight chords give 24, one for each bar of the loop.
        var progression = chords.Concat(chords).Concat(chords).ToArray();
        // The 24 bars split into 16 with the bell and its copy 12 semitones up, then 8 in which
        // both rest and the high notes take over; each of these tracks must still add up to 24.
        // The wind is a four-bar pattern that fits six times: one hit held for 24 steps, across
        // the bar line, then 40 steps of silence. The hat falls on step 13, where the bass strikes
        // its second note.
        var sequence = new StepSequence(tempo: 72, steps: 24 * StepsPerBar)
            .AddTrack(bellTone, bell + Rests(8), 1f, new Echo(6, 0.35f, 0.5f, 4)).Pan(-0.2f)
            .AddTrack(bellTone with { Volume = 0.12f }, Transpose(bell, 12) + Rests(8), 1f, new Echo(6, 0.3f, 0.5f, 3)).Pan(0.45f)
            // The closing third of the loop keeps only a few high notes, so the bell can come back fresh.
            .AddTrack(bellTone with { Volume = 0.3f }, Rests(16) + Bars(
                "E6 . . . . . . . . . . . . . . .", ". . . . . . . . C6 . . . . . . .",
                "G5 . . . . . . . . . . . . . . .", ". . . . . . . . B5 . . . . . . .",
                "A5 . . . . . . . . . . . . . . .", ". . . . . . . . F5 . . . . . . .",
                "E5 . . . . . . . . . . . G#5 . . .", "B5 . . . . . . . . . . . . . . ."), 1f, new Echo(6, 0.35f, 0.5f, 4)).Pan(0.3f)
            .AddTrack(pad, OverChords(progression, "1 - - - - - - - - - - - - - - -", 3)).Pan(-0.6f)
            .AddTrack(pad, OverChords(progression, "3 - - - - - - - - - - - - - - -", 3))
            .AddTrack(pad, OverChords(progression, "5 - - - - - - - - - - - - - - -", 3)).Pan(0.6f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Envelope = new Envelope(0.3, 0.5, 0.7f, 0.8), Volume = 0.55f }, OverChords(progression, "1 - - - - - - - - - - - 1 - - -", 2))
            .AddTrack(new Tone { Waveform = Waveform.Noise, Frequency = 12000, Envelope = new Envelope(2.0, 1.0, 0.6f, 2.5), Volume = 0.12f, LowPass = 700, HighPass = 200, Seed = 61 },
                Bars("x - - - - - - - - - - - - - - -", "- - - - - - - - . . . . . . . .", ". . . . . . . . . . . . . . . .", ". . . . . . . . . . . . . . . .")).Pan(-0.3f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 80, SlideTo = 50, Duration = 0.01, Envelope = Pluck(0.3), Volume = 0.5f }, "x . . . . . . . . . . . . . . .")
            .AddTrack(Hat(62, 0.08), ". . . . . . . . . . . . x . . .", 0.35f).Pan(0.35f);
        return sequence;
    }

    /// <summary>Lively and percussive: marimba, congas, claves and shaker under a flute in C major.</summary>
    private static StepSequence TropicalForest()
    {
        // Bar for bar with the flute tune: bar 11, for example, is "Em", and the flute there plays
        // only E, G and B. Change a chord and its flute bar together.
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G", "F", "G", "Em", "Am", "F", "G", "C", "C"];
        var flute = Bars(
            "E5 - G5 - . A5 G5 - E5 - D5 - C5 - . .",
            "A4 - C5 - . E5 - - A5 - G5 - E5 - - -",
            "F5 - A5 - . C6 - A5 G5 - F5 - E5 - C5 -",
            "D5 - - - G5 - - - B4 - D5 - G5 - - -",
            "E5 - G5 - . C6 - - A5 - G5 - E5 - G5 -",
            "A5 - - - E5 - C5 - A4 - C5 - E5 - - -",
            "F5 - E5 - F5 - A5 - C6 - A5 - F5 - - -",
            "G5 - - - - - - - . . D5 E5 G5 - . .",
            "A5 - - - F5 - A5 - C6 - - - A5 - F5 -",
            "G5 - - - D5 - G5 - B5 - - - G5 - - -",
            "E5 - G5 - B5 - G5 - E5 - - - B4 - - -",
            "A4 - C5 - E5 - A5 - G5 - E5 - C5 - - -",
            "F5 - - - A5 - - - C6 - - - A5 - - -",
            "G5 - - - B5 - - - D6 - - - B5 - G5 -",
            "C6 - - - G5 - E5 - G5 - - - E5 - D5 -",
            "C5 - - - - - - - . . . . . . . .");
        // Played twice with the same figure: this tone on the left and a quieter triangle copy an
        // octave higher on the right. On a "C" bar the figure runs C G C G E G C G, with 8
        // standing for the octave above 1.
        var marimba = new Tone { Waveform = Waveform.Sine, Duration = 0.02, Envelope = Pluck(0.22), Volume = 0.45f };
        // Flute and chords go round twice in the 32 bars, which last about 62 s, so a faster tempo
        // soon brings the loop under a minute. The two conga tracks interlock: the low one hits
        // steps 1, 4, 7, 11 and 13, the high one 3, 6, 9, 14 and 16, so they do not strike
        // together. The claves pattern is two bars long; its "|" only marks the bar line and takes
        // no step.
        var sequence = new StepSequence(tempo: 124, steps: 32 * StepsPerBar)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Envelope = new Envelope(0.03, 0.1, 0.8f, 0.1), Volume = 0.4f, VibratoRate = 6, VibratoDepth = 0.15, VibratoDelay = 0.12 }, flute).Pan(0.25f)
            .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = new Envelope(0.03, 0.1, 0.6f, 0.1), Volume = 0.1f }, Transpose(flute, 12)).Pan(-0.35f)
            .AddTrack(marimba, OverChords(chords, "1 . 5 . 8 . 5 . 3 . 5 . 8 . 5 .", 4)).Pan(-0.5f)
            .AddTrack(marimba with { Waveform = Waveform.Triangle, Volume = 0.12f }, OverChords(chords, "1 . 5 . 8 . 5 . 3 . 5 . 8 . 5 .", 5)).Pan(0.5f)
            .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = Pluck(0.25), Volume = 0.8f }, OverChords(chords, "1 - . 1 . . 5 . 1 - . 1 . 5 8 .", 2))
            .AddTrack(Kick, "x . . . . . . . x . . . . . . .", 0.7f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 185, SlideTo = 150, Duration = 0.01, Envelope = Pluck(0.16), Volume = 0.6f }, "x . . x . . x . . . x . x . . .").Pan(-0.3f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 290, SlideTo = 250, Duration = 0.01, Envelope = Pluck(0.12), Volume = 0.5f }, ". . x . . x . . x . . . . x . x").Pan(0.3f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 2100, Duration = 0.005, Envelope = Pluck(0.04), Volume = 0.3f }, "x . . x . . x . . . x . x . . . | . . x . x . . . x . . x . . x .").Pan(0.6f)
            .AddTrack(Hat(71, 0.03), "x . x x x . x x x . x x x . x x", 0.5f).Pan(-0.55f);
        return sequence;
    }

    /// <summary>Exotic and modal: a reed line in D with a raised third over a drone, an oud figure and hand drums.</summary>
    private static StepSequence Desert()
    {
        // There is no chord list here: each pitched part is written out in the same seven notes,
        // D, Eb, F#, G, A, Bb and C. The wide step from Eb to F# gives the mode its colour, and an
        // E or F natural would fall outside it.
        var reed = Bars(
            "D5 - - - Eb5 - D5 - C5 - - - D5 - - -",
            "A4 - - - Bb4 - A4 - G4 - F#4 - G4 - A4 -",
            "Bb4 - - - A4 - G4 - F#4 - - - Eb4 - F#4 -",
            "D4 - - - - - - - . . . . A4 - Bb4 -",
            "C5 - - - Bb4 - A4 - Bb4 - C5 - D5 - - -",
            "Eb5 - D5 - C5 - Bb4 - A4 - - - G4 - - -",
            "F#4 - G4 - A4 - Bb4 - A4 - G4 - F#4 - Eb4 -",
            "D4 - - - - - - - . . . . . . . .",
            "A5 - - - G5 - F#5 - G5 - - - F#5 - Eb5 -",
            "D5 - - - - - - - C5 - D5 - Eb5 - - -",
            "D5 - C5 - Bb4 - A4 - Bb4 - - - A4 - G4 -",
            "A4 - - - - - - - . . . . D5 - Eb5 -",
            "F#5 - - - G5 - F#5 - Eb5 - D5 - C5 - D5 -",
            "Bb4 - A4 - G4 - A4 - Bb4 - C5 - Bb4 - A4 -",
            "G4 - F#4 - Eb4 - F#4 - G4 - - - F#4 - - -",
            "D4 - - - - - - - . . . . . . . .");
        // Shared by the low figure that runs through the whole piece and by the higher answer,
        // which takes a copy with a slightly lower volume; a change here reaches both.
        var oud = new Tone { Waveform = Waveform.Square, Duty = 0.45f, Duration = 0.05, Envelope = Pluck(0.2), Volume = 0.22f, LowPass = 1700, HighPass = 100 };
        // The reed plays 16 bars and rests 8, and the answering oud does the reverse with its two
        // bars repeated four times, so both fill the 24 bars once. The low oud and the bass are
        // two bars long and fit twelve times. Each Drone is four bars long and fits six times; its
        // 1 s rise and release soften the point where the note starts again.
        var sequence = new StepSequence(tempo: 92, steps: 24 * StepsPerBar)
            .AddTrack(new Tone { Waveform = Waveform.Saw, Envelope = new Envelope(0.06, 0.2, 0.75f, 0.15), Volume = 0.22f, LowPass = 2200, HighPass = 200, VibratoRate = 5, VibratoDepth = 0.25, VibratoDelay = 0.2 },
                reed + Rests(8), 1f, new Echo(3, 0.25f, 0.4f, 3)).Pan(0.2f)
            // While the reed rests, the oud answers an octave up.
            .AddTrack(oud, Bars(
                "D4 . D4 Eb4 F#4 . Eb4 D4 . . D4 . C4 . D4 .",
                "D4 . D4 Eb4 F#4 . G4 F#4 Eb4 . D4 . C4 . D4 .")).Pan(-0.45f)
            .AddTrack(oud with { Volume = 0.2f }, Rests(16) + Repeat(Bars(
                "D5 . Eb5 . F#5 . G5 . A5 . G5 . F#5 . Eb5 .",
                "D5 . . . A4 . . . Bb4 . A4 . G4 . F#4 ."), 4)).Pan(0.45f)
            .AddTrack(new Tone { Waveform = Waveform.Saw, Envelope = new Envelope(1.0, 0.5, 0.8f, 1.0), Volume = 0.14f, LowPass = 550 }, Drone("D3")).Pan(-0.35f)
            .AddTrack(new Tone { Waveform = Waveform.Saw, Envelope = new Envelope(1.0, 0.5, 0.8f, 1.0), Volume = 0.1f, LowPass = 550 }, Drone("A3")).Pan(0.35f)
            .AddTrack(new Tone { Waveform = Waveform.Triangle, Envelope = Pluck(0.4), Volume = 0.75f }, "D2 - . . . . D2 . A2 - . . . . . . | D2 - . . . . D2 . C2 - . . Eb2 . . .")
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 95, SlideTo = 60, Duration = 0.01, Envelope = Pluck(0.22), Volume = 0.8f }, "x . . . . . x . . . x . . . . .")
            .AddTrack(new Tone { Waveform = Waveform.Noise, Frequency = 16000, Duration = 0.005, Envelope = Pluck(0.05), Volume = 0.45f, HighPass = 2500, LowPass = 9000, Seed = 81 }, ". . . x . . . . x . . x . . x .").Pan(0.4f)
            .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 640, Duration = 0.005, Envelope = Pluck(0.06), Volume = 0.25f }, ". x . . . . . x . . . . . x . .").Pan(-0.4f)
            .AddTrack(Hat(82, 0.06), "x . x . x . x . x . x . x . x .", 0.3f).Pan(0.5f);
        return sequence;
    }
}
