// Screens share the application's singletons and the favourites file of the one data folder,
// so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
