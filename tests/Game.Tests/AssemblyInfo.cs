// The game's single instances are statics, so game tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
