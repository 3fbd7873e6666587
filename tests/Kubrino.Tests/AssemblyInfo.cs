// The engine's state is process-wide (static), so every test class shares one collection and its
// tests run one at a time: a new class is serial unless it says otherwise. A class may take a
// collection of its own (see DisplayCollections) only when it touches no engine state in this
// process: the display classes, each of which drives the desktop program as a child process with
// its own data directory, its own X display (TestDisplay) and the environment the run started with
// (LaunchEnvironment). Those collections run beside the shared one and beside each other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
