// The engine's scene, clock and main thread are process-wide, as the game expects; tests in this assembly take
// turns with them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
