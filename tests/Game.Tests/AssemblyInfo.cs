// The game publishes its single-instance behaviours in class-level fields, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
