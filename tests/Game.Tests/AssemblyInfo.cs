// The game's class-level state (Global, AudioManager, the steering queue, the running engine) is process-wide by
// design, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
