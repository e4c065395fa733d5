// One native window at a time, and the engine has a static current host: run test classes one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
