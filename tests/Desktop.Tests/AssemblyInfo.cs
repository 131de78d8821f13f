// Test classes run side by side. Those that open the real window share one collection (WindowTests) and take
// turns; those that build worlds in this process share another (InProcessWorlds); the rest start the program as
// child processes with folders of their own, or touch nothing shared.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
