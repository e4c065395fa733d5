using System.Diagnostics;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Engine.Desktop.Audio;

namespace Kavo.Desktop.Tests.Audio;

/// <summary>
/// Streamed music and panned effects on the real device output, played into the wave file (see <see cref="WaveProbe"/>).
/// Prints when things happened, in seconds since the output opened, for the parent to find them in the file.
/// </summary>
internal static class StreamScenarios
{
    public const string Prefix = "stream-";

    /// <summary>Seconds of the probe's loop: short, so the recording crosses its loop point twice.</summary>
    public const double LoopSeconds = 2.0;

    public const double PlaySeconds = 5.5;

    /// <summary>When the frame loop stops for a while, as a level being built holds it up.</summary>
    public const double StallAt = 3.2;

    public const double StallSeconds = 0.3;

    /// <summary>
    /// A pad held across the whole loop whose release runs over the loop point, so the sound never rests: any gap
    /// or jump between buffers or at the seam shows in the output.
    /// </summary>
    public static StepSequence Pad() => new StepSequence(tempo: 120, steps: 16)
        .AddTrack(new Tone { Waveform = Waveform.Sine, Frequency = 330, Envelope = new Envelope(0.3, 0, 1f, 0.5), Volume = 0.5f }, "E4 - - - - - - - - - - - - - - -");

    public static int Run(string scenario)
    {
        var backend = AudioBackendFactory.Create();
        var output = Stopwatch.StartNew();
        if (backend is not MonoGameAudioBackend)
        {
            Console.Error.WriteLine("probe: the wave-file device did not open");
            return WaveProbeScenarios.NoDevice;
        }

        using var host = new EngineHost();
        host.Audio.UseBackend(backend);
        var player = new GameObject(host, "speaker").AddComponent<AudioPlayer>();
        var last = 0.0;
        switch (scenario)
        {
            case Prefix + "music":
                var pad = Pad();
                player.Clip = AudioClip.Streamed("probe-pad", pad.SampleRate, 2, pad.FrameCount, () => pad.OpenStream(1f));
                player.Loop = true;
                Mark("start", output);
                player.Play();
                last = Drive(host, output, last, StallAt);
                Mark("stall", output);
                Thread.Sleep(TimeSpan.FromSeconds(StallSeconds));
                last = Drive(host, output, last, PlaySeconds - StallAt - StallSeconds);
                Mark("buffers", output, ((MonoGameAudioBackend)backend).StreamBufferBytes);
                player.Stop();
                Mark("end", output);
                break;
            case Prefix + "pan":
                // One tone at each place in turn, each in a stretch of its own.
                var tone = Synth.Render("probe-tone", new Tone { Waveform = Waveform.Sine, Frequency = 440, Duration = 1.0, Volume = 0.8f });
                foreach (var pan in PanSteps)
                {
                    player.Pan = pan;
                    Mark("pan" + pan.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), output);
                    player.PlayOneShot(tone);
                    last = Drive(host, output, last, 1.2);
                }

                Mark("end", output);
                break;
            default:
                Console.Error.WriteLine($"probe: unknown scenario '{scenario}'");
                return WaveProbeScenarios.UnknownScenario;
        }

        var wave = Environment.GetEnvironmentVariable(WaveProbe.WaveFileVariable) ?? throw new InvalidOperationException("No wave file was named.");
        var covered = GameSoundScenarios.WaitForOutput(host, output, last, wave);
        Console.WriteLine($"probe: scenario={scenario} covered={covered}");
        return covered ? 0 : 1;
    }

    public static readonly float[] PanSteps = [-PanLaw.ScreenSpread, -0.4f, 0f, 0.4f, PanLaw.ScreenSpread];

    private static void Mark(string name, Stopwatch output, double? value = null)
        => Console.WriteLine(FormattableString.Invariant($"probe: mark {name}={value ?? output.Elapsed.TotalSeconds:0.000}"));

    private static double Drive(EngineHost host, Stopwatch output, double last, double seconds) => GameSoundScenarios.Drive(host, output, last, seconds);
}
