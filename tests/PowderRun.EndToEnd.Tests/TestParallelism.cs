// The game's state (GlobalVars, FacebookData, GameHost.Current) is process-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
