// The framework keeps its registries in static state, so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
