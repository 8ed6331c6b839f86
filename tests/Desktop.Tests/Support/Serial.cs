// The runs in this assembly open the window and the sound device, which the window library keeps
// once per process, and time their frames against the clock: so one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
