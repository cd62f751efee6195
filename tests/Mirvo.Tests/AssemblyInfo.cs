// The game keeps class-wide state (the game manager's instance, the kinds'
// lists), as its design asks, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
