// The game's event hub and preference facade are static: tests that use them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
