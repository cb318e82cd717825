// One test at a time: the engine's static front (Time, Input, SceneManager…) stands over state held once per
// process, and the platform's worker threads call back into it, so two hosts at once would share one engine.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
