// The runs in this assembly share the process's platform services and the game's static hubs, so one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
