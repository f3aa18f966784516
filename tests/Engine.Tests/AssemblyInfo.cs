// The engine keeps one current runtime per process, so tests that build scenes run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
