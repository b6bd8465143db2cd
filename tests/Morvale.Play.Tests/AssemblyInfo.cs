// Every test here runs the game as processes of its own (own displays, own folders, own ports):
// they share nothing in this process and run side by side, each game at its own pace.
[assembly: CollectionBehavior(DisableTestParallelization = false, MaxParallelThreads = 4)]
