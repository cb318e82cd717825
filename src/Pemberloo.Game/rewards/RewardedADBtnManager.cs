namespace Pemberloo.Game.Rewards;

/// <summary>Marks a rewarded button; it has no behaviour.</summary>
public sealed class RewardedADBtnManager : Behaviour
{
    public int rewardIndex;
}
