global using Silverback.Platform;

// The game's managers are class-wide singletons, as the game expects; tests that create worlds therefore run
// one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
