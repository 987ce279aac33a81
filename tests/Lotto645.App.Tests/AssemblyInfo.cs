// The controllers are single instances held in static references, so app tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
