// Each test starts its own window on the shared virtual screen; one at a time keeps the software GL fast.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
