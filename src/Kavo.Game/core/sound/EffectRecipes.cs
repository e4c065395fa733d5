/*
 * Builds the game's effect clips by layering short synthesised tones. GameSoundBank.Render walks
 * the table twice, first to queue a job per row and then to pair each finished clip with its type
 * by position, so the row order must stay the same between the walks. Jobs run on several worker
 * threads at once, which works because each recipe builds its own layers and writes to no shared
 * field. Most recipes add tones to a Mixdown at offsets in seconds and close with ToClip; Hit,
 * Voice, Growl and Arpeggio supply the shapes that several of them share.
 */
using Kavo.Engine.Audio;

namespace Kavo.Core;

/// <summary>
/// How every sound effect of the game is made with the synthesiser. Each recipe is deterministic; the loudness
/// is evened out afterwards (<see cref="SoundLoudness"/>), so the levels here only balance a recipe's own layers.
/// </summary>
internal static class EffectRecipes
{
    /// <summary>
    /// There is one row for each ESoundFxType member but None; a type left out gets no clip in the
    /// tables, and a type listed twice would make two jobs share one cache name. The values are
    /// method groups, so filling the table renders nothing until a job calls Make. Noise seeds
    /// follow the enum number, times ten plus one or two: Lightning is 3 and uses 31 and 32, Lion
    /// is 27 and uses 271. Keeping to that gives each noise layer here a seed of its own.
    /// </summary>
    public static readonly IReadOnlyList<(ESoundFxType Type, Func<AudioClip> Make)> All =
    [
        (ESoundFxType.EngineFlame, EngineFlame),
        (ESoundFxType.HittingStone, HittingStone),
        (ESoundFxType.Lightning, Lightning),
        (ESoundFxType.StarshipCrash, StarshipCrash),
        (ESoundFxType.Coin, Coin),
        (ESoundFxType.AidKit, AidKit),
        (ESoundFxType.TapButton, TapButton),
        (ESoundFxType.OpenWindow, OpenWindow),
        (ESoundFxType.NewStage, NewStage),
        (ESoundFxType.StarActivate, StarActivate),
        (ESoundFxType.StarExplosion, StarExplosion),
        (ESoundFxType.NewLevel, NewLevel),
        (ESoundFxType.StarshipBoost, StarshipBoost),
        (ESoundFxType.PickUp, PickUp),
        (ESoundFxType.RaySwitch, RaySwitch),
        (ESoundFxType.LevelGates, LevelGates),
        (ESoundFxType.Bat, Bat),
        (ESoundFxType.GuillotineRock, GuillotineRock),
        (ESoundFxType.Bear, Bear),
        (ESoundFxType.HittingGlass, HittingGlass),
        (ESoundFxType.HittingBranch, HittingBranch),
        (ESoundFxType.Toucan, Toucan),
        (ESoundFxType.HittingTree, HittingTree),
        (ESoundFxType.Gorilla, Gorilla),
        (ESoundFxType.Owl, Owl),
        (ESoundFxType.Vulture, Vulture),
        (ESoundFxType.Lion, Lion),
        (ESoundFxType.Bee, Bee),
        (ESoundFxType.Hive, Hive),
    ];

    /// <summary>
    /// The envelope of a struck object: a 2 ms attack, then a decay to a sustain level of zero, so
    /// nothing rings on at a steady level. Sounds that must hold, such as growls and whooshes,
    /// spell out an Envelope with a sustain above zero instead.
    /// </summary>
    private static Envelope Hit(double decay, double release = 0.05) => new(0.002, decay, 0f, release);

    // A soft whoosh over a low thump: heard on every tap, so it must never tire the ear.
    private static AudioClip EngineFlame() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 14000, Duration = 0.1, Envelope = new Envelope(0.015, 0.08, 0.45f, 0.18), Volume = 0.7f, LowPass = 1800, LowPassTo = 350, HighPass = 80, Seed = 11 })
        .Add(new Tone { Waveform = Waveform.Triangle, Frequency = 120, SlideTo = 60, Duration = 0.06, Envelope = new Envelope(0.004, 0.1, 0.2f, 0.1), Volume = 0.6f })
        .ToClip(nameof(ESoundFxType.EngineFlame));

    /// <summary>
    /// The sine drops from 190 to 60 for the weight of the blow, and the noise adds the grit. The
    /// noise decays in 0.08 against 0.18, so the end of the sound is the low thump alone.
    /// </summary>
    private static AudioClip HittingStone() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 190, SlideTo = 60, Duration = 0.02, Envelope = Hit(0.18, 0.08), Volume = 0.9f })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 9000, Duration = 0.01, Envelope = Hit(0.08), Volume = 0.6f, LowPass = 2200, LowPassTo = 500, Seed = 21 })
        .ToClip(nameof(ESoundFxType.HittingStone));

    /// <summary>
    /// The noise that opens the strike starts at zero and darkens as its low-pass closes from 7000
    /// to 250. The rumble enters at 0.04 and a second, bright crackle at 0.05, so the crack is
    /// heard before the thunder under it.
    /// </summary>
    private static AudioClip Lightning() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 2600, Duration = 0.15, Envelope = new Envelope(0.001, 0.2, 0.3f, 0.8), Volume = 0.8f, LowPass = 7000, LowPassTo = 250, Seed = 31 })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 18000, Duration = 0.04, Envelope = Hit(0.05), Volume = 0.5f, HighPass = 2500, Seed = 32 }, at: 0.05)
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 70, SlideTo = 32, Duration = 0.3, Envelope = new Envelope(0.02, 0.4, 0.4f, 0.7), Volume = 0.8f }, at: 0.04)
        .ToClip(nameof(ESoundFxType.Lightning));

    /// <summary>
    /// The falling square, 520 down to 70, is kept at a quarter volume so that it colours the
    /// explosion and does not cover it. A duty of 0.3 leaves the wave off centre, and the high-pass
    /// at 50 takes that offset out.
    /// </summary>
    private static AudioClip StarshipCrash() => new Mixdown()
        .Add(Synth.Explosion(41))
        .Add(new Tone { Waveform = Waveform.Square, Duty = 0.3f, Frequency = 520, SlideTo = 70, Duration = 0.5, Envelope = new Envelope(0.005, 0.1, 0.6f, 0.2), Volume = 0.25f, LowPass = 2500, HighPass = 50 })
        .ToClip(nameof(ESoundFxType.StarshipCrash));

    /// <summary>
    /// The whole sound comes from the synthesiser's own coin; the recipe adds just the name.
    /// </summary>
    private static AudioClip Coin() => Synth.Coin(nameof(ESoundFxType.Coin));

    /// <summary>
    /// Four notes of a C major chord, 0.07 s apart, start at 0, 0.07, 0.14 and 0.21; Arpeggio lets
    /// the top C ring longer than the others.
    /// </summary>
    private static AudioClip AidKit() => Arpeggio(nameof(ESoundFxType.AidKit), Waveform.Triangle, 0.07, 0.35f, "C5", "E5", "G5", "C6");

    /// <summary>
    /// One tone needs no Mixdown, so it is rendered directly. It is very short because it answers a
    /// tap: a 0.035 decay on a pitch falling from 1250 to 880.
    /// </summary>
    private static AudioClip TapButton() => Synth.Render(nameof(ESoundFxType.TapButton),
        new Tone { Waveform = Waveform.Sine, Frequency = 1250, SlideTo = 880, Duration = 0.01, Envelope = Hit(0.035, 0.02), Volume = 0.8f });

    /// <summary>
    /// Both layers rise together: the noise opens its low-pass from 600 to 4000 while the sine
    /// climbs a fifth, E5 to B5. SlideTime equals Duration, 0.08, so the climb takes up the note's
    /// whole length.
    /// </summary>
    private static AudioClip OpenWindow() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 16000, Duration = 0.12, Envelope = new Envelope(0.05, 0.1, 0.3f, 0.1), Volume = 0.35f, LowPass = 600, LowPassTo = 4000, HighPass = 300, Seed = 81 })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("E5"), SlideTo = Note.Frequency("B5"), SlideTime = 0.08, Duration = 0.08, Envelope = new Envelope(0.01, 0.1, 0.4f, 0.15), Volume = 0.5f })
        .ToClip(nameof(ESoundFxType.OpenWindow));

    // A little fanfare: a rising triad, then the chord rings.
    private static AudioClip NewStage()
    {
        var mix = new Mixdown();
        string[] notes = ["C5", "E5", "G5"];
        for (var i = 0; i < notes.Length; i++)
        {
            // The notes start at 0, 0.11 and 0.22, each 0.09 long, so every note has a fresh
            // attack. A change to the 0.11 spacing must be carried over to the chord below.
            mix.Add(Voice(Waveform.Square, notes[i], 0.09, new Envelope(0.003, 0.05, 0.6f, 0.05), 0.3f), at: i * 0.11);
        }

        foreach (var note in new[] { "C5", "E5", "G5", "C6" })
        {
            // The chord enters at 0.33, which is three notes times 0.11, the place a fourth note
            // would take. Four voices sound at once, so each gets 0.18 where a single note had
            // 0.3.
            mix.Add(Voice(Waveform.Square, note, 0.35, new Envelope(0.005, 0.2, 0.5f, 0.45), 0.18f), at: 0.33);
        }

        return mix.ToClip(nameof(ESoundFxType.NewStage));
    }

    /// <summary>
    /// The sine reaches B6 at 0.05, where its SlideTime ends, and at that moment the quieter E7
    /// enters above it. The B5 at 0.08 comes last and puts some body under the sparkle.
    /// </summary>
    private static AudioClip StarActivate() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("E6"), SlideTo = Note.Frequency("B6"), SlideTime = 0.05, Duration = 0.05, Envelope = new Envelope(0.002, 0.3, 0f, 0.1), Volume = 0.6f })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("E7"), Duration = 0.02, Envelope = new Envelope(0.002, 0.4, 0f, 0.1), Volume = 0.25f }, at: 0.05)
        .Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency("B5"), Duration = 0.05, Envelope = new Envelope(0.002, 0.25, 0f, 0.1), Volume = 0.4f }, at: 0.08)
        .ToClip(nameof(ESoundFxType.StarActivate));

    /// <summary>
    /// Noise closing from 3000 to 200 carries the burst, and the sine falls to a third of its
    /// pitch, 330 to 110, at the same time; both start at zero so they are heard as one event.
    /// </summary>
    private static AudioClip StarExplosion() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 12000, Duration = 0.05, Envelope = new Envelope(0.003, 0.2, 0.2f, 0.3), Volume = 0.7f, LowPass = 3000, LowPassTo = 200, Seed = 111 })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 330, SlideTo = 110, Duration = 0.1, Envelope = new Envelope(0.003, 0.2, 0.2f, 0.2), Volume = 0.6f })
        .ToClip(nameof(ESoundFxType.StarExplosion));

    private static AudioClip NewLevel()
    {
        var mix = new Mixdown();
        string[] notes = ["G4", "C5", "E5", "G5"];
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note is doubled by a square at 0.12 against the triangle's 0.5, which sharpens
            // the tone without being heard as a second instrument. Both calls need the same start
            // time, or the doubling turns into a stutter.
            mix.Add(Voice(Waveform.Triangle, notes[i], 0.12, new Envelope(0.004, 0.1, 0.6f, 0.1), 0.5f), at: i * 0.14);
            mix.Add(Voice(Waveform.Square, notes[i], 0.12, new Envelope(0.004, 0.1, 0.4f, 0.1), 0.12f), at: i * 0.14);
        }

        // The closing notes enter at 0.56, four notes times 0.14, so they follow the run G4, C5,
        // E5, G5 without a gap in the rhythm. Changing the number of notes or their spacing means
        // changing this offset in both calls.
        mix.Add(Voice(Waveform.Triangle, "C6", 0.4, new Envelope(0.005, 0.3, 0.5f, 0.6), 0.5f), at: 0.56);
        mix.Add(Voice(Waveform.Triangle, "E5", 0.4, new Envelope(0.005, 0.3, 0.5f, 0.6), 0.3f), at: 0.56);
        return mix.ToClip(nameof(ESoundFxType.NewLevel));
    }

    /// <summary>
    /// Both layers last 1.1 and swell together: the noise opens its low-pass from 300 to 5000 while
    /// the saw climbs three octaves, 90 to 720. Give them equal durations when changing the length,
    /// so that one does not outlast the other.
    /// </summary>
    private static AudioClip StarshipBoost() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 16000, Duration = 1.1, Envelope = new Envelope(0.2, 0.3, 0.8f, 0.5), Volume = 0.6f, LowPass = 300, LowPassTo = 5000, HighPass = 60, Seed = 131 })
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 90, SlideTo = 720, Duration = 1.1, Envelope = new Envelope(0.1, 0.3, 0.7f, 0.5), Volume = 0.25f, LowPass = 1500 })
        .ToClip(nameof(ESoundFxType.StarshipBoost));

    /// <summary>
    /// Both tones climb two octaves. The second runs an octave above the first, 600 to 2400 over
    /// 300 to 1200, and enters 0.03 late, so it trails like a glint.
    /// </summary>
    private static AudioClip PickUp() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 300, SlideTo = 1200, Duration = 0.12, Envelope = new Envelope(0.005, 0.1, 0.5f, 0.12), Volume = 0.7f })
        .Add(new Tone { Waveform = Waveform.Triangle, Frequency = 600, SlideTo = 2400, Duration = 0.12, Envelope = new Envelope(0.005, 0.1, 0.3f, 0.12), Volume = 0.25f }, at: 0.03)
        .ToClip(nameof(ESoundFxType.PickUp));

    /// <summary>
    /// The square triples its pitch, 220 to 660, under a fast vibrato for the electric buzz, and a
    /// plain 880 blip at 0.04 marks the switch itself. The duty of 0.2 makes the high-pass
    /// necessary, since so thin a square carries a large steady offset.
    /// </summary>
    private static AudioClip RaySwitch() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Square, Duty = 0.2f, Frequency = 220, SlideTo = 660, Duration = 0.08, Envelope = new Envelope(0.002, 0.06, 0.5f, 0.06), Volume = 0.4f, LowPass = 3000, HighPass = 120, VibratoRate = 40, VibratoDepth = 0.5 })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 880, Duration = 0.06, Envelope = Hit(0.08), Volume = 0.3f }, at: 0.04)
        .ToClip(nameof(ESoundFxType.RaySwitch));

    /// <summary>
    /// Noise and a low square grind together for 0.3 with a release of 0.1. The clunk at 0.36 lands
    /// inside that tail, so the gate is heard to stop against something.
    /// </summary>
    private static AudioClip LevelGates() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 5000, Duration = 0.3, Envelope = new Envelope(0.03, 0.1, 0.6f, 0.1), Volume = 0.5f, LowPass = 900, HighPass = 120, Seed = 161 })
        .Add(new Tone { Waveform = Waveform.Square, Duty = 0.4f, Frequency = 95, Duration = 0.3, Envelope = new Envelope(0.03, 0.1, 0.5f, 0.1), Volume = 0.25f, LowPass = 500, HighPass = 60 })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 160, SlideTo = 70, Duration = 0.02, Envelope = Hit(0.12), Volume = 0.7f }, at: 0.36)
        .ToClip(nameof(ESoundFxType.LevelGates));

    private static AudioClip Bat()
    {
        var mix = new Mixdown();
        for (var i = 0; i < 3; i++)
        {
            // The three chirps start at 2800, 3050 and 3300, 0.09 apart, and all slide to 3900, so
            // each one rises less than the one before.
            mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = 2800 + (i * 250), SlideTo = 3900, Duration = 0.03, Envelope = Hit(0.04, 0.02), Volume = 0.45f }, at: i * 0.09);
        }

        // This noise layer has a Frequency of 24, while every other noise in these recipes has
        // 2600 or more. It lasts 0.3, long enough to lie under all three chirps, the last of which
        // starts at 0.18.
        mix.Add(new Tone { Waveform = Waveform.Noise, Frequency = 24, Duration = 0.3, Envelope = new Envelope(0.02, 0.1, 0.5f, 0.1), Volume = 0.5f, LowPass = 700, HighPass = 80, Seed = 171 });
        return mix.ToClip(nameof(ESoundFxType.Bat));
    }

    /// <summary>
    /// The swish has a duration of 0.15 and a release of 0.05, which add up to the 0.2 at which the
    /// impact begins. Both impact layers carry the same offset and must be moved together.
    /// </summary>
    private static AudioClip GuillotineRock() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 6000, Duration = 0.15, Envelope = new Envelope(0.05, 0.1, 0.5f, 0.05), Volume = 0.35f, LowPass = 3000, LowPassTo = 800, HighPass = 400, Seed = 181 })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 95, SlideTo = 38, Duration = 0.05, Envelope = Hit(0.35, 0.15), Volume = 1f }, at: 0.2)
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 8000, Duration = 0.02, Envelope = Hit(0.25, 0.1), Volume = 0.6f, LowPass = 900, Seed = 182 }, at: 0.2)
        .ToClip(nameof(ESoundFxType.GuillotineRock));

    /// <summary>
    /// The pitch falls from 95 to 70 over 0.7; compared with Lion it starts lower, falls less far
    /// and is shorter.
    /// </summary>
    private static AudioClip Bear() => Growl(nameof(ESoundFxType.Bear), 95, 70, 0.7, 191);

    private static AudioClip HittingGlass()
    {
        var mix = new Mixdown();
        // The pitches are about 1 to 1.58 to 2.2, not whole multiples of the lowest, which makes
        // the ring sound like glass and not like a tuned note.
        double[] partials = [2350, 3720, 5180];
        for (var i = 0; i < partials.Length; i++)
        {
            // Higher partials are quieter and die sooner: decays of 0.35, 0.27 and 0.19, volumes
            // of 0.45, 0.225 and 0.15. A sixth partial would bring the decay below zero, to -0.05,
            // so a longer list needs a smaller step.
            mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = partials[i], Duration = 0.01, Envelope = Hit(0.35 - (i * 0.08), 0.1), Volume = 0.45f / (i + 1) });
        }

        mix.Add(new Tone { Waveform = Waveform.Noise, Frequency = 20000, Duration = 0.01, Envelope = Hit(0.03), Volume = 0.35f, HighPass = 3000, Seed = 201 });
        return mix.ToClip(nameof(ESoundFxType.HittingGlass));
    }

    /// <summary>
    /// The crack and the wooden knock start together. The second noise, thinner and longer, comes
    /// at 0.04 as the splintering after them and has its own seed, so it does not repeat the
    /// crack's pattern.
    /// </summary>
    private static AudioClip HittingBranch() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 15000, Duration = 0.01, Envelope = Hit(0.06), Volume = 0.6f, HighPass = 1200, LowPass = 6000, Seed = 211 })
        .Add(new Tone { Waveform = Waveform.Triangle, Frequency = 420, SlideTo = 260, Duration = 0.02, Envelope = Hit(0.09), Volume = 0.7f })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 9000, Duration = 0.15, Envelope = new Envelope(0.01, 0.1, 0.3f, 0.1), Volume = 0.3f, HighPass = 2500, Seed = 212 }, at: 0.04)
        .ToClip(nameof(ESoundFxType.HittingBranch));

    private static AudioClip Toucan()
    {
        var mix = new Mixdown();
        for (var i = 0; i < 2; i++)
        {
            // Two identical croaks, at 0 and 0.17. Each is 0.09 long, which leaves a short gap
            // that keeps them apart as two calls.
            mix.Add(new Tone { Waveform = Waveform.Square, Duty = 0.3f, Frequency = 760, SlideTo = 520, Duration = 0.09, Envelope = new Envelope(0.005, 0.05, 0.7f, 0.05), Volume = 0.4f, LowPass = 2800, HighPass = 200, VibratoRate = 30, VibratoDepth = 0.6 }, at: i * 0.17);
        }

        return mix.ToClip(nameof(ESoundFxType.Toucan));
    }

    /// <summary>
    /// Duller than HittingStone: the noise is cut at 1100 and the triangle falls less far, 160 to
    /// 95, so it sounds like wood.
    /// </summary>
    private static AudioClip HittingTree() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Triangle, Frequency = 160, SlideTo = 95, Duration = 0.03, Envelope = Hit(0.2, 0.08), Volume = 0.9f })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 7000, Duration = 0.01, Envelope = Hit(0.1), Volume = 0.5f, LowPass = 1100, Seed = 231 })
        .ToClip(nameof(ESoundFxType.HittingTree));

    private static AudioClip Gorilla()
    {
        var mix = new Mixdown();
        for (var i = 0; i < 4; i++)
        {
            // Four chest beats at 0, 0.11, 0.22 and 0.33.
            mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = 120, SlideTo = 70, Duration = 0.02, Envelope = Hit(0.1), Volume = 0.9f }, at: i * 0.11);
        }

        // Growl returns a finished clip, which is mixed in like any other layer. It starts at 0.5,
        // after the last beat at 0.33 has had time to fade; more beats would need a later start.
        mix.Add(Growl(nameof(ESoundFxType.Gorilla), 130, 100, 0.35, 241), at: 0.5);
        return mix.ToClip(nameof(ESoundFxType.Gorilla));
    }

    private static AudioClip Owl()
    {
        var mix = new Mixdown();
        mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = 400, SlideTo = 350, Duration = 0.18, Envelope = new Envelope(0.06, 0.1, 0.7f, 0.12), Volume = 0.6f, VibratoRate = 6, VibratoDepth = 0.15 });
        // The second hoot is a little lower and longer, 0.32 against 0.18, and starts at 0.36,
        // leaving a pause as long as the first hoot.
        mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = 380, SlideTo = 330, Duration = 0.32, Envelope = new Envelope(0.06, 0.1, 0.7f, 0.2), Volume = 0.6f, VibratoRate = 6, VibratoDepth = 0.15 }, at: 0.36);
        return mix.ToClip(nameof(ESoundFxType.Owl));
    }

    /// <summary>
    /// A strong vibrato at 22 roughens the falling saw into a screech, and the noise, held between
    /// 2000 and 6000, adds the breath.
    /// </summary>
    private static AudioClip Vulture() => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 1400, SlideTo = 850, Duration = 0.35, Envelope = new Envelope(0.02, 0.1, 0.7f, 0.12), Volume = 0.4f, LowPass = 3200, HighPass = 300, VibratoRate = 22, VibratoDepth = 0.8 })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 12000, Duration = 0.3, Envelope = new Envelope(0.02, 0.1, 0.5f, 0.1), Volume = 0.2f, HighPass = 2000, LowPass = 6000, Seed = 261 })
        .ToClip(nameof(ESoundFxType.Vulture));

    /// <summary>
    /// The longest and widest of the three growls, 110 down to 60 over a full second.
    /// </summary>
    private static AudioClip Lion() => Growl(nameof(ESoundFxType.Lion), 110, 60, 1.0, 271);

    private static AudioClip Bee() => Synth.Render(nameof(ESoundFxType.Bee),
        new Tone { Waveform = Waveform.Saw, Frequency = 230, Duration = 0.5, Envelope = new Envelope(0.05, 0.1, 0.8f, 0.15), Volume = 0.5f, LowPass = 1600, HighPass = 120, VibratoRate = 11, VibratoDepth = 0.35 });

    private static AudioClip Hive()
    {
        var mix = new Mixdown();
        double[] pitches = [190, 227, 263];
        for (var i = 0; i < pitches.Length; i++)
        {
            // Three saws at unrelated pitches start 0.03 apart and wobble at 9, 11.5 and 14. The
            // differing rates keep them from moving in step, so they blur into a swarm instead of
            // a chord.
            mix.Add(new Tone { Waveform = Waveform.Saw, Frequency = pitches[i], Duration = 0.6, Envelope = new Envelope(0.04, 0.1, 0.8f, 0.2), Volume = 0.3f, LowPass = 1400, HighPass = 120, VibratoRate = 9 + (i * 2.5), VibratoDepth = 0.4 }, at: i * 0.03);
        }

        // The thump at zero is the blow on the hive; the buzzing starts with it.
        mix.Add(new Tone { Waveform = Waveform.Sine, Frequency = 130, SlideTo = 60, Duration = 0.02, Envelope = Hit(0.15), Volume = 0.7f });
        return mix.ToClip(nameof(ESoundFxType.Hive));
    }

    /// <summary>A throaty growl: a low saw wobbling fast and falling, over breath noise.</summary>
    private static AudioClip Growl(string name, double from, double to, double seconds, uint seed) => new Mixdown()
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = from, SlideTo = to, Duration = seconds, Envelope = new Envelope(0.08, 0.2, 0.7f, 0.25), Volume = 0.5f, LowPass = 900, VibratoRate = 23, VibratoDepth = 1.2 })
        .Add(new Tone { Waveform = Waveform.Noise, Frequency = 3000, Duration = seconds, Envelope = new Envelope(0.08, 0.2, 0.6f, 0.25), Volume = 0.35f, LowPass = 1300, HighPass = 150, Seed = seed })
        .ToClip(name);

    /// <summary>
    /// A filtered note shared by the fanfares and Arpeggio. The duty of 0.25 matters to the square
    /// wave alone and leaves it well off centre, so the high-pass at 100 has to stay.
    /// </summary>
    private static Tone Voice(Waveform waveform, string note, double duration, Envelope envelope, float volume) => new()
    {
        Waveform = waveform,
        Duty = 0.25f,
        Frequency = Note.Frequency(note),
        Duration = duration,
        Envelope = envelope,
        Volume = volume,
        LowPass = 5000,
        HighPass = 100,
    };

    /// <summary>
    /// Plays the notes one after another, a step apart. An empty list gives a mix with no layers.
    /// </summary>
    private static AudioClip Arpeggio(string name, Waveform waveform, double step, float volume, params string[] notes)
    {
        var mix = new Mixdown();
        for (var i = 0; i < notes.Length; i++)
        {
            // The last note is held for 0.2 and released over 0.4, where the others get one step
            // and 0.08, so the run ends in a ring and is not cut off. A single note counts as the
            // last.
            var last = i == notes.Length - 1;
            mix.Add(Voice(waveform, notes[i], last ? 0.2 : step, new Envelope(0.003, 0.08, 0.6f, last ? 0.4 : 0.08), volume), at: i * step);
        }

        return mix.ToClip(name);
    }
}
