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

    public static int Run(string scenario)
    {
        try
        {
            Log.AddSink(new ConsoleLogSink());
            if (scenario == "no-device")
            {
                return RunWithoutDevice();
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

            return DriveUntilQuiet(host, player, scenario);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"probe: {e}");
            return Crashed;
        }
    }

    private static int DriveUntilQuiet(EngineHost host, AudioPlayer player, string scenario)
    {
        // Drive frames in real time the way the window's loop would, until the sound has played out.
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        var sawPlaying = false;
        while (watch.Elapsed.TotalSeconds < 0.9)
        {
            Thread.Sleep(15);
            var now = watch.Elapsed.TotalSeconds;
            host.Tick((float)(now - last));
            last = now;
            sawPlaying |= player.IsPlaying;
        }

        Console.WriteLine($"probe: scenario={scenario} sawPlaying={sawPlaying} playingAtEnd={player.IsPlaying}");
        return sawPlaying && !player.IsPlaying ? 0 : 1;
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
        return DriveUntilQuiet(host, player, "no-device");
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
