// Test classes run in parallel except where the game's class-wide state is shared: see ClassWideState.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
