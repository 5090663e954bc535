// Each test starts a game process; one at a time keeps them from fighting over the machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
