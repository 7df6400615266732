namespace Lanesplit.Game.Ride;

public sealed partial class GameController
{
    /// <summary>The run's close passes and the hour and roadside: looked at by the screens and the state line, never by the ride.</summary>
    public NearMisses? nearMisses;
    public Surroundings? surroundings;
}
