// The engine keeps its world in statics (time, scenes, the store), so the tests of one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
