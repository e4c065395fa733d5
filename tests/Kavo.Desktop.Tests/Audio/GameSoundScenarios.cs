using System.Diagnostics;
using System.Globalization;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Engine.Desktop.Audio;
using Kavo.Game;

namespace Kavo.Desktop.Tests.Audio;

/// <summary>
/// The booted game's sound on the real device output, played into the wave file (see <see cref="WaveProbe"/>).
/// Prints when things happened, in seconds since the output opened, for the parent to find them in the file.
/// </summary>
internal static class GameSoundScenarios
{
    public const string Prefix = "game-";

    // Long enough for the two-second fade to finish and the loop to be heard at full volume.
    private const double MusicSeconds = 3.0;

    public static int Run(string scenario)
    {
        var data = Directory.CreateTempSubdirectory("starlift-audio-game-");
        try
        {
            var backend = AudioBackendFactory.Create();
            var output = Stopwatch.StartNew();
            if (backend is not MonoGameAudioBackend)
            {
                Console.Error.WriteLine("probe: the wave-file device did not open");
                return WaveProbeScenarios.NoDevice;
            }

            using var host = GameServices.Compose(new EngineHost(new EngineOptions
            {
                Paths = new AppPaths(data.FullName, AppPaths.DefaultContentFolder()),
                Preferences = new MemoryPreferenceStore(),
                Clock = new SystemClock(),
            }), GameWiring.Desktop()).Host;
            host.Audio.UseBackend(backend);
            host.Screen.SetSize(540, 960);
            GameSoundBank.For(host).StartRendering(Path.Combine(data.FullName, GameSoundBank.CacheFolderName)).Wait();
            LocationSceneBuilder.Install(host, ContentCatalogue.Load(host.Paths.ContentFolder));
            GameBoot.Install(host, new GameSettings(), null);
            for (var i = 0; i < 600 && UIPreloaderController.Instance is not { CanStart: true }; i++)
            {
                host.Tick(1f / 60f);
            }

            var controller = SoundController.Instance ?? throw new InvalidOperationException("The start scene has no sound controller.");
            Mark("start", output);
            UIPreloaderController.Instance!.ButtonStartClick();
            var last = output.Elapsed.TotalSeconds;
            last = Drive(host, output, last, MusicSeconds);
            switch (scenario)
            {
                case Prefix + "play":
                    // Six effects at once over the music at full volume: the loudest moment the game can make.
                    ESoundFxType[] loud = [ESoundFxType.StarshipCrash, ESoundFxType.Lightning, ESoundFxType.HittingStone, ESoundFxType.GuillotineRock, ESoundFxType.Lion, ESoundFxType.EngineFlame];
                    Mark("burst", output);
                    foreach (var type in loud)
                    {
                        controller.PlaySoundFx(type, false);
                    }

                    last = Drive(host, output, last, 1.7);
                    controller.SetMusicMute(true, false);
                    Mark("mute", output);
                    last = Drive(host, output, last, 1.0);
                    Mark("effect", output);
                    controller.PlaySoundFx(ESoundFxType.NewLevel, false);
                    last = Drive(host, output, last, 1.0);
                    break;
                case Prefix + "levels":
                    // The player's music level turned to a quarter while the loop plays at full volume.
                    Mark("level", output);
                    SoundLevels.For(host).Music = 25;
                    last = Drive(host, output, last, 1.5);
                    break;
                default:
                    Console.Error.WriteLine($"probe: unknown scenario '{scenario}'");
                    return WaveProbeScenarios.UnknownScenario;
            }

            Mark("end", output);
            var wave = Environment.GetEnvironmentVariable(WaveProbe.WaveFileVariable) ?? throw new InvalidOperationException("No wave file was named.");
            var covered = WaitForOutput(host, output, last, wave);
            Console.WriteLine($"probe: scenario={scenario} covered={covered}");
            return covered ? 0 : 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"probe: {e}");
            return WaveProbeScenarios.Crashed;
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The seconds printed by the child for <paramref name="name"/>.</summary>
    public static double MarkIn(string log, string name) => Printed(log, $"probe: mark {name}=");

    private static double Printed(string log, string key)
    {
        var at = log.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no '{key}' in\n{log}");
        var start = at + key.Length;
        var end = log.IndexOf('\n', start);
        return double.Parse(log[start..end].Trim(), CultureInfo.InvariantCulture);
    }

    private static void Mark(string name, Stopwatch output)
    {
        Console.WriteLine(FormattableString.Invariant($"probe: mark {name}={output.Elapsed.TotalSeconds:0.000}"));
        // The wave writer keeps its own clock: on a busy machine it falls behind the wall clock and catches up
        // later, so the file's length now says where this moment lands in the file.
        if (Environment.GetEnvironmentVariable(WaveProbe.WaveFileVariable) is not { } wave)
        {
            return;
        }

        try
        {
            var seconds = WaveFile.ReadFloatSamples(wave).Length / 2 / 48000.0;
            Console.WriteLine(FormattableString.Invariant($"probe: mark-in-file {name}={seconds:0.000}"));
        }
        catch (IOException)
        {
            // The writer holds the file at this instant: the wall clock's reading stands alone.
        }
    }

    /// <summary>
    /// Where the moment <paramref name="name"/> can lie in the wave file: between the wall clock's reading and the
    /// file's length at that moment, whichever way the writer's clock had drifted.
    /// </summary>
    public static (double Earliest, double Latest) MarkSpanIn(string log, string name)
    {
        var wall = MarkIn(log, name);
        var key = $"probe: mark-in-file {name}=";
        var file = log.Contains(key, StringComparison.Ordinal) ? Printed(log, key) : wall;
        return (Math.Min(wall, file), Math.Max(wall, file));
    }

    /// <summary>Runs frames in real time, as the window would, for <paramref name="seconds"/>.</summary>
    internal static double Drive(EngineHost host, Stopwatch output, double last, double seconds)
    {
        var until = output.Elapsed.TotalSeconds + seconds;
        while (output.Elapsed.TotalSeconds < until)
        {
            Thread.Sleep(15);
            var now = output.Elapsed.TotalSeconds;
            host.Tick((float)(now - last));
            last = now;
        }

        return last;
    }

    /// <summary>Keeps the frames going until the wave file covers everything up to now and a margin.</summary>
    internal static bool WaitForOutput(EngineHost host, Stopwatch output, double last, string wave)
    {
        var needed = (output.Elapsed.TotalSeconds + 0.3) * 48000 * 2;
        var deadline = output.Elapsed.TotalSeconds + 20;
        while (output.Elapsed.TotalSeconds < deadline)
        {
            last = Drive(host, output, last, 0.05);
            try
            {
                if (WaveFile.ReadFloatSamples(wave).Length >= needed)
                {
                    return true;
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                // not there yet, or its header is still being written
            }
        }

        return false;
    }
}
