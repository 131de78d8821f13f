// The game keeps level state in class-level fields, as the scenes need; tests that touch them cannot overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
