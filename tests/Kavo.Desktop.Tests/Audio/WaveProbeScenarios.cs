using System.Diagnostics;
using Kavo.Engine;
using Kavo.Engine.Audio;
using Kavo.Engine.Desktop.Audio;

namespace Kavo.Desktop.Tests.Audio;

/// <summary>What the child process plays into the wave file (see <see cref="WaveProbe"/>).</summary>
internal static class WaveProbeScenarios
{
    public const int NoDevice = 3;
    public const int UnknownScenario = 4;
    public const int Crashed = 5;

    // The mixer writes 48 kHz stereo float, and keeps writing silence while nothing plays.
    private const int SamplesPerSecond = 48000 * 2;

    // A sound has ended in the output once a stretch this long follows its last loud sample.
    private const double QuietTailSeconds = 0.1;
    private const float Loud = 0.2f;

    // The output must cover the sounds and this much more, so the parent's checks see their whole length.
    private const double MarginSeconds = 0.25;

    // Only a broken device gets near this; a working one is done in well under a second.
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    public static int Run(string scenario)
    {
        try
        {
            Log.AddSink(new ConsoleLogSink());
            if (scenario == "no-device")
            {
                return RunWithoutDevice();
            }

            if (scenario == "open")
            {
                return OpenOnly();
            }

            if (scenario.StartsWith(GameSoundScenarios.Prefix, StringComparison.Ordinal))
            {
                return GameSoundScenarios.Run(scenario);
            }

            if (scenario.StartsWith(StreamScenarios.Prefix, StringComparison.Ordinal))
            {
                return StreamScenarios.Run(scenario);
            }

            var backend = AudioBackendFactory.Create();
            if (backend is not MonoGameAudioBackend)
            {
                Console.Error.WriteLine("probe: the wave-file device did not open");
                return NoDevice;
            }

            using var host = new EngineHost();
            host.Audio.UseBackend(backend);
            var player = new GameObject(host, "speaker").AddComponent<AudioPlayer>();
            var tone = Synth.Render("probe-tone", new Tone { Waveform = Waveform.Sine, Frequency = 440, Duration = 0.5, Volume = 0.8f });
            switch (scenario)
            {
                case "play":
                    player.Clip = tone;
                    player.Play();
                    break;
                case "mute":
                    player.Mute = true;
                    player.Clip = tone;
                    player.Play();
                    player.PlayOneShot(Synth.Coin());
                    break;
                case "master-mute":
                    host.Audio.MasterMuted = true;
                    player.PlayOneShot(tone);
                    break;
                default:
                    Console.Error.WriteLine($"probe: unknown scenario '{scenario}'");
                    return UnknownScenario;
            }

            var wave = Environment.GetEnvironmentVariable(WaveProbe.WaveFileVariable) ?? throw new InvalidOperationException("No wave file was named.");
            return DriveUntilQuiet(host, player, scenario, () => WaveHolds(wave, tone.Duration + MarginSeconds, audible: scenario == "play"));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"probe: {e}");
            return Crashed;
        }
    }

    /// <summary>
    /// Drives frames in real time the way the window's loop would, until the player has let its sounds go and
    /// <paramref name="outputDone"/> says the output holds all of them; the wave output keeps wall-clock time, so
    /// waiting on it, not on a guess of how long the mixer needs, is what makes the parent's checks safe.
    /// </summary>
    private static int DriveUntilQuiet(EngineHost host, AudioPlayer player, string scenario, Func<bool> outputDone)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        var sawPlaying = player.IsPlaying;
        var done = false;
        while (!done && watch.Elapsed < Deadline)
        {
            Thread.Sleep(15); // one poll of the output per frame
            var now = watch.Elapsed.TotalSeconds;
            host.Tick((float)(now - last));
            last = now;
            sawPlaying |= player.IsPlaying;
            done = !player.IsPlaying && outputDone();
        }

        Console.WriteLine($"probe: scenario={scenario} sawPlaying={sawPlaying} playingAtEnd={player.IsPlaying} outputDone={done}");
        return sawPlaying && done ? 0 : 1;
    }

    /// <summary>
    /// Whether the wave file covers at least <paramref name="seconds"/> and, for an <paramref name="audible"/>
    /// sound, holds it from its start to a quiet stretch after its end.
    /// </summary>
    private static bool WaveHolds(string wave, double seconds, bool audible)
    {
        float[] samples;
        try
        {
            samples = WaveFile.ReadFloatSamples(wave);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return false; // not there yet, or its header is still being written
        }

        if (samples.Length < seconds * SamplesPerSecond)
        {
            return false;
        }

        var lastLoud = Array.FindLastIndex(samples, s => MathF.Abs(s) > Loud);
        return !audible || (lastLoud >= 0 && samples.Length - lastLoud > QuietTailSeconds * SamplesPerSecond);
    }

    /// <summary>Asking twice gives the silent output both times, with one warning, and sounds still keep time.</summary>
    private static int RunWithoutDevice()
    {
        var log = new CountingLog();
        Log.AddSink(log);
        var first = AudioBackendFactory.Create();
        var second = AudioBackendFactory.Create();
        var warnings = log.Warnings.Count(w => w == AudioBackendFactory.NoDeviceMessage);
        Console.WriteLine($"probe: first={first.Name} second={second.Name} warnings={warnings} of {log.Warnings.Count}");
        if (first is not SilentAudioBackend || second is not SilentAudioBackend || warnings != 1 || log.Warnings.Count != 1)
        {
            return 1;
        }

        using var host = new EngineHost();
        host.Audio.UseBackend(first);
        var player = new GameObject(host, "speaker").AddComponent<AudioPlayer>();
        player.PlayOneShot(Synth.Blip());
        return DriveUntilQuiet(host, player, "no-device", outputDone: () => true);
    }

    /// <summary>Opens whatever output the machine has and reports which one it got and how many warnings came.</summary>
    private static int OpenOnly()
    {
        var log = new CountingLog();
        Log.AddSink(log);
        var backend = AudioBackendFactory.Create();
        Console.WriteLine($"probe: backend={backend.Name} warnings={log.Warnings.Count}");
        return 0;
    }

    private sealed class CountingLog : ILogSink
    {
        public List<string> Warnings { get; } = new();

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                Warnings.Add(message);
            }
        }
    }
}
