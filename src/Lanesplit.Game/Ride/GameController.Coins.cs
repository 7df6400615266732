namespace Lanesplit.Game.Ride;

public sealed partial class GameController
{
    /// <summary>Adds coins earned in this run; the game-over screen banks them.</summary>
    public void SetCoint(int c)
    {
        coin += c;
        scoreText?.Content.SetNumber(coin);
    }
}
