namespace Lanesplit.Game.Common;

/// <summary>The tuning record of one bike; speeds in read-out units, rates per second.</summary>
public sealed class MotoObject
{
    public string motoName = "";
    public int normalSpeed;
    public int maxSpeed;
    public float timeSpeedUp;
    public float timeSpeedDown;
    public bool locked;
    public int cost;
}
