using Xunit;

// The game keeps class-wide instances (GameController.controller, JXLib.jxLib) and every new engine resets them,
// so every test class that builds an engine or scenes shares the one assembly-wide collection and runs one test at
// a time. A class that touches none of that (parsers, the store, the network, the dev server, child processes)
// names its own collection and runs beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

[assembly: Lanesplit.Tests.CleanLog]
