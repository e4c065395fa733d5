// Every test class runs on an engine of its own, and the game's state lives on that engine, so test classes run
// side by side. The command-line runs, which install the process's log sinks, form a serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
