// These tests start the real program as child processes; one at a time keeps them from fighting over the machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
