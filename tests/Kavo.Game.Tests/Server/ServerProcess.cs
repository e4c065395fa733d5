/*
 * Runs network scenarios in a separate .NET process and hands their outcome back as one line of
 * text. Run starts the test assembly again with the scenario and data folder packed into an
 * environment variable, and RunChild unpacks the same format, drives an engine host through the
 * scenario and prints a prefixed result line. Run then picks that line out of the child's output.
 * Scenario names carry their arguments after colons, as in "quit:3:level_".
 */
using Kavo.Game.Tests.Support;
using System.Diagnostics;
using System.Globalization;
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;

namespace Kavo.Game.Tests.Server;

/// <summary>
/// Runs a game-server scenario in a child process whose SSL_CERT_FILE names the loopback server's certificate: the
/// system's certificate checks then trust it as they would a real server's, with nothing switched off. The
/// variable is read once per process, so it cannot be set from inside the test process.
/// </summary>
internal static class ServerProcess
{
    public const string ScenarioVariable = "KAVO_SERVER_SCENARIO";
    /// <summary>
    /// Marks the result among whatever else the child prints; both sides use it.
    /// </summary>
    private const string ResultPrefix = "result: ";

    /// <summary>
    /// Blocks until the child ends. It throws TimeoutException if the child takes too long, and
    /// InvalidOperationException if it cannot start or prints no result line.
    /// </summary>
    public static string Run(string certificatePem, string dataFolder, string scenario)
    {
        var assembly = typeof(ServerProcess).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
        };
        // The runtime loads a startup hook before it calls Main, so the assembly can act on the
        // scenario before its normal entry point runs.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment["SSL_CERT_FILE"] = certificatePem;
        // A control character separates the two parts, because scenarios use colons and commas
        // themselves and paths may contain them.
        start.Environment[ScenarioVariable] = scenario + "\u001f" + dataFolder;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The server scenario process did not start.");
        // Both pipes are drained while the child runs. If they were read only after the wait, a
        // child that filled a pipe's buffer would block and never exit.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        // The waits inside a scenario add up to 20.5 s at most, so the child normally reports its
        // own failure before this limit ends it.
        if (!child.WaitForExit(TimeSpan.FromSeconds(40)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"The server scenario '{scenario}' did not finish within 40 s.");
        }

        // The last prefixed line counts, and Trim removes a carriage return left by the split.
        // Without such a line the exception carries the exit code and both outputs.
        return stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal))?[ResultPrefix.Length..].Trim()
            ?? throw new InvalidOperationException($"The server scenario '{scenario}' gave no result (exit {child.ExitCode}): {stdout.Result} {stderr.Result}");
    }

    /// <summary>In the child: runs one scenario on an engine with the data folder's settings and prints its result.</summary>
    public static int RunChild(string spec)
    {
        // The value must contain the separator; without it there is no second part and the next
        // line throws.
        var parts = spec.Split('\u001f');
        var (scenario, folder) = (parts[0], parts[1]);
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Paths = new AppPaths(folder, folder), Preferences = new MemoryPreferenceStore(), Clock = new SystemClock() }));
        using var scope = host.Enter();
        GameContext.For(host).Settings = GameSettings.Load(host.Paths);
        var api = ServerApi.Instance;
        var frames = 0;
        // Ticks until the condition holds or the time is up, and returns the same way in both
        // cases, so a scenario has to show a timeout in its result. The limit is wall time because
        // real network replies are awaited.
        void RunUntil(Func<bool> done, double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (!done() && watch.Elapsed.TotalSeconds < seconds)
            {
                host.Tick(1f / 60f);
                frames++;
                Thread.Sleep(5);
            }
        }

        string result;
        switch (scenario.Split(':'))
        {
            case ["time"]:
                var heard = new List<string>();
                api.GetServerTime((ok, time) => heard.Add($"{ok} {time.ToString(ServerApi.DATE_TIME_FORMAT, CultureInfo.InvariantCulture)}"));
                RunUntil(() => heard.Count > 0, 20);
                // Noted before the extra half second below, which would otherwise be counted in
                // the frames before the answer.
                var first = frames;
                // The condition never holds, so this runs its full time and lets a second,
                // unwanted callback show up in the count.
                RunUntil(() => false, 0.5);
                result = $"{heard.Count} {string.Join(" | ", heard)} frames-before-answer={first}";
                break;
            case ["post", var scripts]:
                var names = scripts.Split(',');
                // A slot stays null until its request is answered. After a timeout it joins as
                // nothing, so two requests with only the first answered give "True 200;".
                var outcomes = new string?[names.Length];
                for (var i = 0; i < names.Length; i++)
                {
                    // The callbacks share the one loop variable and may run after the loop, when
                    // it equals names.Length. The copy keeps each on its own slot.
                    var index = i;
                    // The value holds a space and an ampersand, which must be escaped in a form
                    // body.
                    api.SendPostRequest(api.BuildRequestUrlMain(names[i]), [new("Name", "a b&c")], (ok, reply) => outcomes[index] = $"{ok} {reply.ResponseCode}");
                }

                RunUntil(() => outcomes.All(o => o is not null), 20);
                result = string.Join(";", outcomes);
                break;
            case ["quit", var count, var prefix]:
                new GameObject(host, "holder").AddComponent<ServerDelivery>();
                host.Tick(1f / 60f);
                for (var i = 1; i <= int.Parse(count, CultureInfo.InvariantCulture); i++)
                {
                    api.KavoAnalyticsLevel(new KavoAnalyticsLevelsEventData { Level = prefix + i, EventType = "1" }, null);
                }

                // Quits with no tick after the last event, so the requests may still be under way.
                host.Quit();
                result = $"kept={api.Kept}";
                break;
            case ["start"]:
                new GameObject(host, "holder").AddComponent<ServerDelivery>();
                // Nothing is in flight before the first frames either, so the frame count keeps
                // the wait from ending before delivery has begun.
                RunUntil(() => frames > 2 && api.InFlight == 0, 20);
                result = $"kept={api.Kept}";
                break;
            default:
                // Goes out as a normal result, so the calling test sees the name it got wrong.
                result = "unknown scenario " + scenario;
                break;
        }

        Console.WriteLine(ResultPrefix + result);
        return 0;
    }

    private static string DotnetHost()
    {
        // The .NET SDK sets this variable to the dotnet executable in use. Otherwise the one on
        // the search path is taken.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
