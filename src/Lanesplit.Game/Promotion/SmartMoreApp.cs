namespace Lanesplit.Game.Promotion;

/// <summary>One entry of the more-apps panel.</summary>
public sealed class SmartMoreApp
{
    public string? url = "";
    public string? image = "";
}
