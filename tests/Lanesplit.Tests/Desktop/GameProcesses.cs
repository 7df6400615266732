namespace Lanesplit.Tests.Desktop;

/// <summary>
/// The tests that run the game as its own processes and judge it by the wall clock (windows in a private X server,
/// kills at random moments). They share nothing with the engines of this process, so they run beside them; one at
/// a time among themselves, so they do not take each other's CPU.
/// </summary>
internal static class GameProcesses
{
    public const string Collection = "game processes";
}
