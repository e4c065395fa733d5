namespace Kavo.Game.Tests.App;

/// <summary>
/// Runs of the command line install the process's own log sinks (the log file and the console) and take them
/// down again, as the executable does; that is the one thing they share with every other test, so they run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
}
