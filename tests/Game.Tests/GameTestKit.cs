using Microsoft.Extensions.Time.Testing;
using Trenchfire.Ads;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Platform;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests;

/// <summary>A world with the game's scenes, a temporary data folder, captured log lines and fresh process-wide values.</summary>
public sealed class GameTestKit : IDisposable
{
    public readonly string dataDir = Directory.CreateTempSubdirectory("trenchfire-test-").FullName;
    /// <summary>Every log line so far; network threads add to it, so read it under its lock or through <see cref="Lines"/>.</summary>
    public readonly List<string> lines = new();

    /// <summary>A copy of the log lines so far, safe to search while network threads still log.</summary>
    public string[] Lines() { lock (lines) return lines.ToArray(); }
    public readonly World world;
    /// <summary>The advert and analytics clients' clock: it moves only when a test advances it.</summary>
    public readonly FakeTimeProvider clock = new();

    public GameTestKit(int seed = 1, IAudioOutput? audio = null, Func<Log, string, StoredSettings>? settings = null)
    {
        var log = new Log();
        log.AddSink((level, line) => { lock (lines) lines.Add(line); });
        world = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            App = new AppServices(dataDir, log),
            Audio = audio,
            Settings = settings?.Invoke(log, dataDir),
        });
        ProcessState.Reset();
        BindServices();
    }

    /// <summary>Gives the world the game's services; scenes build an ad manager, and tests get instant adverts on the
    /// kit's clock and no consent dialog unless they ask otherwise.</summary>
    public GameServices BindServices(LocalAdNetworkSettings? ads = null, LocalAnalyticsSettings? analytics = null) =>
        GameServices.Bind(world, Content.Ads, ads ?? LocalAdNetworkSettings.Instant with { ConsentRequired = false },
            analytics ?? new LocalAnalyticsSettings { CheckDelaySeconds = 0 }, clock);

    private static readonly Lazy<GameContent> Shipped = new(() => GameContent.Load(ContentDir));

    /// <summary>The shipped content, loaded once for every test as the desktop loads it once at start.</summary>
    public static GameContent Content => Shipped.Value;

    public static string ContentDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                if (File.Exists(Path.Combine(c, "levels.json"))) return c;
            }
            throw new DirectoryNotFoundException("content/ not found above the test binaries");
        }
    }

    public SaveStore store => world.Game().Saves;

    /// <summary>Registers the real build list and loads a scene at once.</summary>
    public void LoadGame(int buildIndex)
    {
        if (world.Scenes.SceneCount == 0) GameScenes.Setup(world, Content);
        ProcessState.Reset();
        world.Scenes.LoadSceneNow(buildIndex);
    }

    /// <summary>Registers a build list of a stand-in menu, a sandbox and one level built from <paramref name="setup"/>.</summary>
    public Manager LoadBattle(BattleSetup setup, Library.gameType type = Library.gameType.story, int buildIndex = 2)
    {
        Manager? m = null;
        world.Scenes.Register("MainMenu", _ => { });
        world.Scenes.Register("Sandbox", w => m = BattleScene.Build(w, setup));
        world.Scenes.Register("Level1", w => m = BattleScene.Build(w, setup));
        SaveManager.gameType = type;
        world.Scenes.LoadSceneNow(buildIndex);
        return m!;
    }

    /// <summary>The first level's army and mines on a field of the given bases and briefing.</summary>
    public static BattleSetup Setup(float friendly = 100, float enemy = 100, string briefing = "Hold the ridge.", float writeTime = 1)
    {
        var level = Content.Levels.Levels[0] with
        {
            StartMoney = 300, MaxPopulation = 20, FriendlyBaseHealth = friendly, EnemyBaseHealth = enemy,
            MoneyReward = 1000, Briefing = briefing, WriteTime = writeTime, Theme = "meadow",
        };
        return new BattleSetup("Test", level, level.MoneyReward, false, Content.Units, Content.Looks, shop: Content.Shop);
    }

    /// <summary>The shop's first start: its screen is built once in this world, so that its entries write the records
    /// a first start writes ("infantry" and "mine" owned at level 0, the rest not owned), and is taken away again.</summary>
    public void OpenShopOnce()
    {
        var canvas = world.CreateObject("ShopCanvas");
        canvas.AddComponent<Canvas>();
        ShopScreen.Build(world, canvas, Content);
        world.Bear(canvas);
        world.Destroy(canvas);
    }

    /// <summary>Stores a shop record as the shop stores it.</summary>
    public void ShopRecord(string name, bool purchased, int level) => shopItem.Store(store, name, purchased, level);

    public void Tick(float dt, int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Tick(dt);
    }

    /// <summary>Runs that many ticks, a frame of one tick each, whatever real time would ask.</summary>
    public void Step(int ticks = 1)
    {
        for (var i = 0; i < ticks; i++) world.Step();
    }

    /// <summary>Ticks whole frames of <paramref name="dt"/> for <paramref name="seconds"/>.</summary>
    public void Run(float seconds, float dt = 0.02f) => Tick(dt, (int)MathF.Round(seconds / dt));

    public void PressKey(Key k)
    {
        world.Input.PressKey(k);
        world.Step();
        world.Input.ReleaseKey(k);
    }

    public string SaveFile(string root) => File.ReadAllText(Path.Combine(dataDir, "saves", root + ".json"));

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
