// The level's shared state is class-wide, as in the game: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
