using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Battle;

/// <summary>Owns one match: money, gems, population, both bases' health, the readouts, the pause and the end checks.</summary>
public sealed partial class Manager : Behaviour
{
    /// <summary>No match is being fought: the briefing, a fallen base, or a scene being left.</summary>
    public static bool gameEnded = true;
    public static bool paused;
    /// <summary>0.5 per enemy unit killed in this match.</summary>
    public static float sandboxPrize;

    /// <summary>Puts the battle flags back as at process start: no match being fought.</summary>
    internal static void ResetFlags()
    {
        gameEnded = true;
        paused = false;
        sandboxPrize = 0;
    }

    public int moneyReward;
    public Text moneyText = null!, gemText = null!, armyText = null!, MoneyEarnedText = null!;
    public Slider baseHealthSlider = null!, baseHealthSliderEnemy = null!;
    public GameObject? friendlyBaseExplosion, enemyBaseExplosion, winMenu, loseMenu, pauseMenu, doubleReward;
    public int population;
    public int maxPopulation;
    public int money;
    public int gem;
    public bool completed;
    public int savedstar;
    public bool doubleRewardGiven;
    public float friendlyBaseHealth, enemyBaseHealth;
    public float sliderValue, sliderValueEnemy;
    public int stars;
    public Template? musicPlayer;
    public GameObject[] starsGO = Array.Empty<GameObject>();
    public AudioSource source = null!;
    public AudioClip? winClip, loseClip, starEarnClip, baseDestroyedClip;
    public IRewardedAds? adManager;
    public ProgressBar progressBar = null!;
    /// <summary>Where the player's presses go; none in a scene built without it.</summary>
    public BattleCommands? commands;
    /// <summary>The pause menu's settings; none in a scene built without them.</summary>
    public PauseSettings? pauseSettings;

    /// <summary>Whether this scene plays a replay rather than a battle the player fights.</summary>
    public bool replaying => commands?.playing is not null;

    // Readouts are rebuilt only when their numbers change.
    private int _shownMoney = int.MinValue, _shownGem = int.MinValue, _shownPop = int.MinValue, _shownMaxPop = int.MinValue;

    /// <summary>Root of this scene's level record: its build index in decimal.</summary>
    private string levelRoot => World.Scenes.BuildIndex.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        sandboxPrize = 0;
        if (musicPlayer is not null) World.Instantiate(musicPlayer);
        try
        {
            World.Game().Saves.OpenReader(levelRoot)
                .ReadBool("completed", v => completed = v)
                .ReadInt("stars", v => savedstar = v);
        }
        catch (Exception)
        {
            SaveManager.saveWinForTheRun(World.Game().Saves, levelRoot, 0, false);
        }
    }

    protected override void Start()
    {
        source.Volume = World.Settings.GetFloat("sound");
        var wasSaved = SaveManager.saved;
        try { SaveManager.Load(World.Game().Saves); }
        catch (SaveStoreException e)
        {
            // A profile the disk lost mid-run is still the one in play: its first-save gems must not be granted again.
            SaveManager.saved = wasSaved;
            // A battle opened straight from the command line may come before any profile exists;
            // the bars and gems below must still be set up.
            World.Log.Write(e.Severity, $"Profile not loaded ({e.Message}); playing with the profile in memory.");
        }
        baseHealthSlider.MaxValue = friendlyBaseHealth;
        baseHealthSliderEnemy.MaxValue = enemyBaseHealth;
        gem = SaveManager.savedGem;
    }

    protected override void Update()
    {
        UpdateDoubleRewardButton();
        // Escape on the pause menu's settings goes back to the pause menu; elsewhere it pauses and resumes.
        if (World.Input.ActionDown(GameAction.Back))
        {
            if (pauseSettings is { shown: true } shown) shown.Close();
            else pressPause();
        }

        if (SaveManager.gameType == Library.gameType.sandbox) enemyBaseHealth = baseHealthSliderEnemy.MaxValue;

        var dt = World.Time.DeltaTime;
        sliderValue = MoveTowards(sliderValue, friendlyBaseHealth, 0.5f * baseHealthSlider.MaxValue * dt);
        sliderValueEnemy = MoveTowards(sliderValueEnemy, enemyBaseHealth, 0.5f * baseHealthSliderEnemy.MaxValue * dt);
        baseHealthSliderEnemy.Value = sliderValueEnemy;
        baseHealthSlider.Value = sliderValue;

        UpdateReadouts();

        if (friendlyBaseHealth <= 0 && !gameEnded) StartCoroutine(lose());
        if (enemyBaseHealth <= 0 && !gameEnded) StartCoroutine(win());
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (current == target) return current;
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    private void UpdateReadouts()
    {
        if (money != _shownMoney) { _shownMoney = money; moneyText.Content = money.ToString(CultureInfo.InvariantCulture); }
        if (gem != _shownGem) { _shownGem = gem; gemText.Content = gem.ToString(CultureInfo.InvariantCulture); }
        if (population != _shownPop || maxPopulation != _shownMaxPop)
        {
            _shownPop = population; _shownMaxPop = maxPopulation;
            armyText.Content = string.Create(CultureInfo.InvariantCulture, $"{population}/{maxPopulation}");
        }
    }

    /// <summary>Sends a press to the battle's commands, or, in a scene without them, does it at once.</summary>
    public void Send(Replays.Command command, Action direct, float arg = 0)
    {
        if (commands is { } c) c.Issue(command, arg);
        else direct();
    }

    /// <summary>Bound to the pause control: the pause as a command.</summary>
    public void pressPause() => Send(Replays.Command.Pause, pause);

    /// <summary>Toggles the pause and its menu; does nothing while no match is being fought.</summary>
    public void pause()
    {
        if (gameEnded) return;
        paused = !paused;
        // Resumed from its settings (by Space, say), the pause menu comes back as itself the next time.
        pauseSettings?.Close();
        if (pauseMenu is null) return;
        pauseMenu.SetActive(!pauseMenu.ActiveInHierarchy);
    }

    /// <summary>Bound to the pause menu's Settings.</summary>
    public void openSettings() => pauseSettings?.Open();

    /// <summary>Bound to the pause menu's Quit to desktop: the game closes as its window's close button closes it,
    /// keeping what a close keeps (the settings, the window's place); the battle under way is given up, as a
    /// retry or the main menu gives it up.</summary>
    public void quitToDesktop()
    {
        World.Log.Info("Quit to desktop from the pause menu.");
        gameEnded = true; paused = false;
        World.App.Quit();
    }
}
