namespace Lanesplit.Game.Promotion;

/// <summary>One install offer that pays coins.</summary>
public sealed class InstallItem
{
    public int id;
    public string? name;
    public string? description;
    public string? iconUrl;
    public string? installUrl;
    public int coin;
}
