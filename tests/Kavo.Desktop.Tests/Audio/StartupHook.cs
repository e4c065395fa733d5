using Kavo.Desktop.Tests.Audio;

// The runtime calls this before Main when the assembly is named in DOTNET_STARTUP_HOOKS. The sound tests use it to
// run their scenario in a fresh child process whose environment already points the sound library at a wave
// file: the library reads that setting once, when it loads, and changes made later from .NET never reach it.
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
    }
}
