namespace Lanesplit.Game.Promotion;

/// <summary>The record of the promotion document.</summary>
public sealed class DataInfo
{
    public LevelAds levelAds { get; set; } = new();

    public string? thumbnailUrl { get; set; }

    public string? appUrl { get; set; }

    public NumberLevelPassedToRate number_level_passed_to_rate { get; set; } = new();
}

/// <summary>The level-ad app of the promotion document.</summary>
public sealed class LevelAds
{
    public string? url = "";
    public string? image = "";
}

/// <summary>When the rating prompt is offered: a decimal count of game-over screens.</summary>
public sealed class NumberLevelPassedToRate
{
    public string? rate_condition = "5";
}
