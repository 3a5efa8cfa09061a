// Class-level game state outlives scenes by design, so tests that touch it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
