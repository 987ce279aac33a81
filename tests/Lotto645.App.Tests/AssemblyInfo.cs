// Each test runs its own game; a controller's instance is resolved from the game that owns it.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
