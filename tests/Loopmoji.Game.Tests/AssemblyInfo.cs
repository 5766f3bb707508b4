// Every test runs its own worlds, so the tests run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
