// The game keeps run-wide services in statics (settings, progression, players), so its tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
