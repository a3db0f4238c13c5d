// Game tests reset the class-wide instance references on every host start; running them one at a
// time keeps one test's references out of another's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
