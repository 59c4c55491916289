using System.Globalization;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Frontend;

/// <summary>The main menu: a new game with its difficulty, continue and sandbox once a game exists, the rewarded-advert
/// bonus, the slides between the menu's screens, and quitting.</summary>
public sealed class MainMenu : Behaviour
{
    public Button rewardedAdButton = null!;
    public Button continueGameButton = null!;
    public Button sandboxButton = null!;
    public GameObject newGameAsk = null!;
    public GameObject difficultyPanel = null!;
    public GameObject rewardedAdPanel = null!;
    /// <summary>Every shop entry; the first two are the kinds a new game gives away.</summary>
    public shopItem[] shopItems = Array.Empty<shopItem>();
    public Animator anim = null!;
    public IRewardedAds? adManager;
    public Library.difficulty Difficulty = Library.difficulty.Private;
    /// <summary>The advert button's small line: what it offers, or why it is shut.</summary>
    public Text? rewardedAdHint;

    public const string NoGameText = "No game yet: start a new game first.";
    public const string SandboxShutText = "Start a new game to open the sandbox.";
    // Coins paid before any game exists would be wiped by the new game's fresh purse.
    public const string AdvertNoGameText = "Start a new game first, so the coins have a game to go into.";
    public const string AdvertNotReadyText = "No advert is ready yet. Try again in a moment.";
    public const string AdvertHint = "Watch a short advert", AdvertNoGameHint = "Opens once a game is started", AdvertNotReadyHint = "No advert ready yet";

    /// <summary>Why continue is shut, or null when it is open.</summary>
    public string? continueShut => SaveManager.saved ? null : NoGameText;
    public string? sandboxShut => SaveManager.saved ? null : SandboxShutText;
    public string? rewardedAdShut =>
        !SaveManager.saved ? AdvertNoGameText
        : adManager is null || !adManager.IsReadyRewarded() ? AdvertNotReadyText
        : null;

    protected override void Awake()
    {
        World.App.VSyncCount = 0;
        World.App.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        var music = World.Objects.FindWithTag("musicPlayer");
        if (music is not null) World.Destroy(music);
        var profile = World.Objects.FindObjectOfType<SaveManager>(includeInactive: true);
        if (profile is not null) profile.Enabled = true;
        var services = World.Game();
        if (services.LevelSelectNext)
        {
            services.LevelSelectNext = false;
            play(false);
        }
    }

    protected override void Update()
    {
        continueGameButton.Interactable = SaveManager.saved;
        sandboxButton.Interactable = SaveManager.saved;
        var shut = rewardedAdShut;
        rewardedAdButton.Interactable = shut is null;
        var hint = shut == AdvertNoGameText ? AdvertNoGameHint : shut is null ? AdvertHint : AdvertNotReadyHint;
        if (rewardedAdHint is not null && rewardedAdHint.Content != hint) rewardedAdHint.Content = hint;
    }

    public void asknewGame() => newGameAsk.SetActive(true);
    public void difficultyPanelShow() => difficultyPanel.SetActive(true);
    public void askNewGameNo() => newGameAsk.SetActive(false);

    public void backNewGame()
    {
        difficultyPanel.SetActive(false);
        newGameAsk.SetActive(false);
    }

    /// <summary>Starts a new game at the difficulty named exactly "Private", "Corporal" or "General"; any other text
    /// keeps <see cref="Difficulty"/>.</summary>
    public void askNewGameYes(string difficulty)
    {
        if (shopItems.Length < 2) throw new InvalidOperationException($"A new game needs at least two shop entries; the menu has {shopItems.Length}.");
        var before = (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty);
        var unsaved = World.Game().Saves.TakeUnsavedSnapshot();
        try { StartNewGame(difficulty); }
        catch (SaveStoreException e)
        {
            // Only a record the store will not take at all lands here (a refusing disk keeps the run going in
            // memory): the profile in play stays as it was and the dialogs stay open.
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty) = before;
            World.Game().Saves.PutBackUnsaved(unsaved);
            World.Log.Warning($"The new game could not be saved ({Reason(e)}); check that the data folder can be written to.");
        }
    }

    private void StartNewGame(string difficulty)
    {
        var store = World.Game().Saves;
        SaveManager.saved = false;
        SaveManager.savedMoney = 0;
        SaveManager.savedGem = 0;

        if (difficulty is nameof(Library.difficulty.Private) or nameof(Library.difficulty.Corporal) or nameof(Library.difficulty.General))
            Difficulty = Enum.Parse<Library.difficulty>(difficulty);
        SaveManager.Difficulty = Difficulty;

        foreach (var item in shopItems)
        {
            item.level = 0;
            item.purchased = false;
            item.save();
            item.load();
        }
        for (var i = 0; i < 2; i++)
        {
            shopItems[i].purchased = true;
            shopItems[i].save();
            shopItems[i].load();
        }

        for (var n = 1; n < World.Scenes.SceneCount; n++)
        {
            var root = n.ToString(CultureInfo.InvariantCulture);
            SaveManager.saveWinForTheRun(store, root, 0, false);
            World.Log.Info("Deleted Level " + root);
        }

        // A disk that refuses the new profile keeps it in memory for the run; the store has said why.
        SaveManager.SaveForTheRun(store);
        MatchRecord.ForgetAll(store);
        play(false);
        newGameAsk.SetActive(false);
        difficultyPanel.SetActive(false);
        continueGameButton.Interactable = true;

        var levels = new List<GameObject>();
        World.Objects.FindAllWithTag("Level", levels);
        foreach (var level in levels) level.SendMessage(nameof(Level.updateStars));
    }

    public void rewardedAdClick() => adManager?.ShowRewarded(giveReward);

    public void giveReward() => rewardedAdPanel.SetActive(true);

    public void claimReward(int reward)
    {
        var before = (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved);
        var unsaved = World.Game().Saves.TakeUnsavedSnapshot();
        SaveManager.savedMoney = Economy.Purse.Add(SaveManager.savedMoney, reward);
        try { SaveManager.SaveForTheRun(World.Game().Saves); }
        catch (SaveStoreException e)
        {
            // Keep the panel, so that the reward can be claimed again once the disk takes it.
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved) = before;
            World.Game().Saves.PutBackUnsaved(unsaved);
            World.Log.Warning($"The reward could not be saved ({Reason(e)}); check that the data folder can be written to.");
            return;
        }
        Ads.RewardLine.Paid(World.Log, before.savedMoney, SaveManager.savedMoney);
        rewardedAdPanel.SetActive(false);
    }

    private static string Reason(SaveStoreException e) => e.InnerException is { } inner ? $"{e.Message}: {inner.Message}" : e.Message;

    public void play(bool reverse) => anim.Play(reverse ? "play1" : "play");
    public void shop(bool reverse) => anim.Play(reverse ? "shop1" : "shop");
    public void settings(bool reverse) => anim.Play(reverse ? "settings1" : "settings");
    public void playAnim(string str) => anim.Play(str);

    public void sandbox()
    {
        SaveManager.gameType = Library.gameType.sandbox;
        World.Scenes.LoadScene(GameScenes.SandboxName);
    }

    public void quit() => World.App.Quit();
}
