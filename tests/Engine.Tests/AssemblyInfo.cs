// Worlds register themselves as the current one; tests that make worlds cannot overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
