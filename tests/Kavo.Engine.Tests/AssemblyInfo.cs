// Every test class runs on an engine of its own, and the engine and its log capture are ambient per flow of
// work, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
