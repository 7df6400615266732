using Xunit;

// The game keeps class-wide instances (GameController.controller, JXLib.jxLib), so scenes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

[assembly: Lanesplit.Tests.CleanLog]
