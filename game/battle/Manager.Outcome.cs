using System.Collections;
using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Battle;

/// <summary>The end of a match: defeat and victory sequences, stars, rewards, the double-reward offer and the ways out.</summary>
public sealed partial class Manager
{
    public const float EndDelay = 2.5f;
    public const float StarInterval = 0.5f;
    /// <summary>Base-health shares at or below which a win earns one or two stars.</summary>
    public const float OneStarRatio = 0.33f, TwoStarRatio = 0.66f;
    public const float ReplayShare = 0.125f;

    /// <summary>Analytics hook for won levels: (event name, parameter name, value). Set by the game's start-up.</summary>

    private static int RoundMoney(float amount) => Economy.Purse.Round(amount);

    private string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Real seconds the double-reward advert still counts as up after it was last seen on screen: it takes
    /// a frame to come up, and its reward lands a moment after it is closed.</summary>
    public const float AdvertSettle = 0.5f;

    /// <summary>The victory screen's match report: the offer's ten seconds wait until the player has closed it.</summary>
    public GameObject? winReport;
    private float _advertUp;

    /// <summary>Whether the victory screen has anything to double: a replay pays nothing again, and +0 is no offer.</summary>
    public bool offerWorthShowing => !replaying && moneyReward > 0;

    /// <summary>From the press on the double-reward button until its advert has left the screen and its reward had
    /// time to land.</summary>
    public bool doubleRewardAdvertUp => _advertUp > 0 && !doubleRewardGiven;

    /// <summary>The offer's countdown waits while the report is read and while its advert plays.</summary>
    public bool offerOnHold => winReport is { ActiveSelf: true } || doubleRewardAdvertUp;

    private void UpdateDoubleRewardButton()
    {
        if (_advertUp > 0) _advertUp = AdvertOnScreen() ? AdvertSettle : _advertUp - World.Time.FrameTime;
        if (doubleReward is null) return;
        var show = offerWorthShowing && !doubleRewardAdvertUp && adManager is not null && adManager.IsReadyRewarded() && !doubleRewardGiven && progressBar.remainingTime > 0;
        if (doubleReward.ActiveSelf != show) doubleReward.SetActive(show);
    }

    private bool AdvertOnScreen() => World.Services.TryGet<GameServices>(out var g) && g.AdNetwork.AdvertCard is not null;

    /// <summary>The defeat sequence; in the sandbox it pays the prize and shows the victory screen.</summary>
    public IEnumerator lose()
    {
        gameEnded = true;
        friendlyBaseExplosion?.SetActive(true);
        source.PlayOneShot(baseDestroyedClip);
        FinishStats(won: false);
        commands?.Finish(won: false, stars: 0);
        if (SaveManager.gameType == Library.gameType.story)
        {
            yield return new WaitForSeconds(EndDelay);
            source.PlayOneShot(loseClip);
            loseMenu?.SetActive(true);
            SaveManager.SaveForTheRun(World.Game().Saves);
            yield break;
        }
        moneyReward = RoundMoney(sandboxPrize);
        SaveManager.savedMoney = Economy.Purse.Add(SaveManager.savedMoney, moneyReward);
        MoneyEarnedText.Content = Decimal(moneyReward);
        ProgressBar.rewardAmount = moneyReward;
        SaveManager.SaveForTheRun(World.Game().Saves);
        yield return new WaitForSeconds(EndDelay);
        winMenu?.SetActive(true);
        source.PlayOneShot(winClip);
        SaveManager.savedGem = gem;
    }

    /// <summary>The victory sequence: stars by the base health left, the reward, the records, then the screen and the stars.</summary>
    public IEnumerator win()
    {
        gameEnded = true;
        enemyBaseExplosion?.SetActive(true);
        source.PlayOneShot(baseDestroyedClip);

        var ratio = friendlyBaseHealth / baseHealthSlider.MaxValue;
        if (ratio <= OneStarRatio) { stars = 1; moneyReward = RoundMoney(moneyReward * 0.5f); }
        else if (ratio <= TwoStarRatio) { stars = 2; moneyReward = RoundMoney(moneyReward * 0.75f); }
        else stars = 3;

        var sceneName = World.Scenes.Name;
        if (completed) moneyReward = RoundMoney(moneyReward * ReplayShare);
        else if (!replaying) World.Game().Analytics.LogEvent(Ads.FireBaseAnalytics.LevelCompletedFirstTime, sceneName, 1);
        ProgressBar.rewardAmount = moneyReward;
        if (!replaying) World.Game().Analytics.LogEvent(Ads.FireBaseAnalytics.LevelCompleted, sceneName, 1);
        World.Log.Info("Stars: " + Decimal(stars));

        SaveManager.savedMoney = Economy.Purse.Add(SaveManager.savedMoney, moneyReward);
        MoneyEarnedText.Content = Decimal(moneyReward);
        SaveManager.savedGem = gem;
        SaveManager.SaveForTheRun(World.Game().Saves);
        if (stars > savedstar) SaveManager.saveWinForTheRun(World.Game().Saves, levelRoot, stars, true);
        FinishStats(won: true);
        commands?.Finish(won: true, stars);
        yield return new WaitForSeconds(EndDelay);

        winMenu?.SetActive(true);
        source.PlayOneShot(winClip);
        yield return new WaitForSeconds(EndDelay);

        StartCoroutine(setStars());
    }

    /// <summary>Shows the won stars one by one with a chime.</summary>
    public IEnumerator setStars()
    {
        for (var i = 0; i < stars; i++)
        {
            starsGO[i].SetActive(true);
            source.PlayOneShot(starEarnClip);
            yield return new WaitForSeconds(StarInterval);
        }
    }

    /// <summary>Bound to the double-reward button: a rewarded advert whose reward pays the match's reward again.</summary>
    public void watchDoubleReward()
    {
        if (adManager is null) return;
        if (adManager.IsReadyRewarded()) _advertUp = AdvertSettle;
        adManager.ShowRewarded(giveDoubleReward);
    }

    public void giveDoubleReward()
    {
        var before = SaveManager.savedMoney;
        SaveManager.savedMoney = Economy.Purse.Add(SaveManager.savedMoney, moneyReward);
        SaveManager.SaveForTheRun(World.Game().Saves);
        Ads.RewardLine.Paid(World.Log, before, SaveManager.savedMoney);
        MoneyEarnedText.Content = Decimal(Economy.Purse.Add(moneyReward, moneyReward));
        doubleRewardGiven = true;
    }

    /// <summary>Leaves for the next scene of the build, or after the last for the main menu, opened on the level
    /// select where the campaign shows complete.</summary>
    public void nextLevel()
    {
        gameEnded = true; paused = false;
        var next = World.Scenes.BuildIndex + 1;
        if (next >= World.Scenes.SceneCount)
        {
            next = 0;
            World.Game().LevelSelectNext = true;
        }
        World.Scenes.LoadScene(next);
    }

    /// <summary>Bound to the result screen's replay control: this battle again, as it was played (or the replay
    /// just watched, once more).</summary>
    public void watchReplay()
    {
        var replays = World.Game().Replays;
        var replay = commands?.playing ?? replays.Last;
        if (replay is null || replay.scene != World.Scenes.BuildIndex) return;
        replays.Pending = replay;
        gameEnded = true; paused = false;
        World.Scenes.LoadScene(World.Scenes.BuildIndex);
    }

    public void backToMenu()
    {
        gameEnded = true; paused = false;
        World.Scenes.LoadScene(0);
    }

    public void retryLevel()
    {
        gameEnded = true; paused = false;
        World.Scenes.LoadScene(World.Scenes.BuildIndex);
    }
}
