namespace BubbleBazaar.Engine;

/// <summary>A full-screen advert that counts down and then grants a reward (<see cref="OnUserEarnedReward"/>).</summary>
public sealed class RewardedAd : EventedFullScreenAd
{
    public RewardedAd(MobileAds sdk, string adUnitId) : base(sdk, adUnitId, AdFormat.Rewarded) { }

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override bool Pays => true;

    internal override void Earned(Reward reward) => Sdk.Post(() => Sdk.Raise(OnUserEarnedReward, this, reward));
}
