// Every test runs its own worlds, so the tests run in parallel; the window tests share the display and keep to their collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
