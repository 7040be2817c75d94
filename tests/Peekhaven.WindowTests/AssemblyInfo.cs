// The engine keeps global state (scene graph, clock), so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
