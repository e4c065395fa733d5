using Kavo.Game.Tests.Server;

// The runtime calls this before Main when the assembly is named in DOTNET_STARTUP_HOOKS. The game-server tests use
// it to run a scenario in a child process whose certificate store was chosen before the process started.
// It must be a type named StartupHook outside any namespace.
internal static class StartupHook
{
    public static void Initialize()
    {
        var scenario = Environment.GetEnvironmentVariable(ServerProcess.ScenarioVariable);
        if (scenario is not null)
        {
            Environment.Exit(ServerProcess.RunChild(scenario));
        }
    }
}
