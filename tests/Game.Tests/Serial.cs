// The game keeps its state in static hubs, one per process, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
