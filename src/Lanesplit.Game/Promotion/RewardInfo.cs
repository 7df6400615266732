namespace Lanesplit.Game.Promotion;

/// <summary>What the promotion server pays for a rating and for a watched video.</summary>
public sealed class RewardInfo
{
    public RateReward rate_reward = new();
    public VideoReward video_reward = new();
}

public sealed class RateReward
{
    public string? url = "";
    public int coin;
}

public sealed class VideoReward
{
    public int coin;
}
