// Game components keep class-wide state, as the game's design has them do; one world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
