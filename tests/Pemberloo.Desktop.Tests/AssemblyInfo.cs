// Test classes run side by side, four at a time: each executable run has a data folder of its own, each
// window class an X server of its own (VirtualDisplay.For). The classes that run the engine in this
// process share the InProcessEngine collection; those that need the machine to themselves, RunsAlone.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]
