namespace Kavo.Game.Tests.Flight;

/// <summary>Play tests share process-wide singletons (the progress record, the game manager), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlightCollection
{
    public const string Name = "Flight";
}
