// Sessions reset the game's class-wide state and share the process log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
