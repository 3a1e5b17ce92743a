// The game keeps its shared records in class-wide slots, as the game logic requires; tests that
// share them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
