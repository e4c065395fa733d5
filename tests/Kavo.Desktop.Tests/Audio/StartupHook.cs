using Kavo.Desktop.Tests.Audio;
using Kavo.Desktop.Tests.Rendering;

// The runtime calls this before Main when the assembly is named in DOTNET_STARTUP_HOOKS. The sound tests use it to
// run their scenario in a fresh child process whose environment already points the sound library at a wave
// file: the library reads that setting once, when it loads, and changes made later from .NET never reach it.
// The window tests use it to give every window a process of its own.
// It must be a type named StartupHook outside any namespace.
internal static class StartupHook
{
    public static void Initialize()
    {
        var scenario = Environment.GetEnvironmentVariable(WaveProbe.ScenarioVariable);
        if (scenario is not null)
        {
            Environment.Exit(WaveProbeScenarios.Run(scenario));
        }

        var window = Environment.GetEnvironmentVariable(WindowProcess.ScenarioVariable);
        if (window is not null)
        {
            Environment.Exit(WindowScenarios.Run(window));
        }
    }
}
