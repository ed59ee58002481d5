// The benchmarks start the application, which shares the process-wide current context, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
