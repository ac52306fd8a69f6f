using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>One chest of the daily cycle, as the scene describes it.</summary>
public sealed class DailyRewardInfo
{
    public string DayInfo = "Day 1";
    /// <summary>The picture of the reward: a named icon and its colour.</summary>
    public string? RewardImage;
    public Rgba RewardImageColor = new(250, 200, 40);
    public int RewardAmount = 100;
    public AudioClip? RewardCollectAudioClip;
    public UiButton? RewardButton;
}
