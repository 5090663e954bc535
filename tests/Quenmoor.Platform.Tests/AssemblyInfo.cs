// The engine keeps its world in statics; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
