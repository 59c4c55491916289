namespace Trenchfire.Battle;

/// <summary>What a battle needs of the advert service: is a rewarded advert ready, and show one whose reward
/// callback runs on the main thread once the player has earned it.</summary>
public interface IRewardedAds
{
    bool IsReadyRewarded();
    void ShowRewarded(Action callback);
}
