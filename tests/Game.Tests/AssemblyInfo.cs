// The engine's frame loop and registries are process-wide statics: tests that drive them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
