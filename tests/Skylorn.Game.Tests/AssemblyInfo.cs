// The game's managers keep class-wide state (the profile, the device, the data folder), so tests
// that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
