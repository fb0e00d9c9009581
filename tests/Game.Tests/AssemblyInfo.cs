// Game code reaches the running world through the static World.Current (singletons, sound, pause),
// so two tests running at once would talk to each other's worlds.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
