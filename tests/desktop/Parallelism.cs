// The window tests start the program in windows on one X server and share the machine's cores: a
// dozen starting at once starve the server until it turns connections away. Eight test classes at a
// time keep the run about as quick and the server answering.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 8)]
