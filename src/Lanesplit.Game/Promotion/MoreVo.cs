namespace Lanesplit.Game.Promotion;

/// <summary>One entry of a plain more-apps list.</summary>
public sealed class MoreVo
{
    public string? appUrl;
    public string? description;
    public string? star;
    public string? thumbnailUrl;
    public string? title;
}
