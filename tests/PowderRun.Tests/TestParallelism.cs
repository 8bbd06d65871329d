// The game's state (GlobalVars, FacebookData, the tween registry, GameHost.Current) is process-wide,
// as the game itself has it, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
