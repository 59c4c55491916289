using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>What one battle scene is built from: its level (or the sandbox), the unit kinds, the looks, and the
/// fingerprint of the data they came from.</summary>
public sealed record BattleSetup(string title, BattleDef level, int moneyReward, bool sandbox, UnitsFile units, LooksFile looks, string content = "", ShopFile? shop = null)
{
    public static BattleSetup Of(LevelDef l, GameContent c) => new(l.Title, l, l.MoneyReward, false, c.Units, c.Looks, c.Fingerprint, c.Shop);
    public static BattleSetup Of(SandboxDef s, GameContent c) => new("Sandbox", s, 0, true, c.Units, c.Looks, c.Fingerprint, c.Shop);
}

/// <summary>Assembles a battle scene: battlefield, headquarters, the manager object, HUD, briefing and pause menu.</summary>
public static class BattleScene
{
    public static readonly Template MusicPlayer = new("MusicPlayer", w =>
    {
        var go = w.CreateObject("MusicPlayer");
        go.Tag = "musicPlayer";
        var mm = go.AddComponent<MusicManager>();
        mm.source = go.AddComponent<AudioSource>();
        // The list is a copy, so a change to this player's list leaves SoundBank.music as it was.
        mm.musics = new List<AudioClip>(SoundBank.music);
        return go;
    });

    // The army bar and the pause button grow with the UI scale about their edges, and the speed and order controls
    // beside the pause button move over as it grows; the top readouts keep their size, as there is no room beside
    // them at 16:9. The pause button stops at 125 %, where the row still ends short of the base bars.
    private const float PauseGrowth = 1.25f;

    private static void LargerControls(Manager m)
    {
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        if (t.Find(ArmyBar.Name) is { } bar) Ui.UiScaleFollower.Attach(bar.GameObject, new(0.5f, 1), 1.5f);
        if (t.Find("PauseButton") is not { } pause) return;
        Ui.UiScaleFollower.Attach(pause.GameObject, new(1, 0), PauseGrowth);
        var box = pause.GameObject.GetComponent<Engine.Ui.RectTransform>()!;
        var width = box.OffsetMax.X - box.OffsetMin.X;
        foreach (var name in new[] { BattleControls.SpeedButtonName, BattleControls.OrderButtonName })
            if (t.Find(name) is { } beside) Ui.UiScaleNeighbour.Attach(beside.GameObject, width, PauseGrowth);
    }

    // The first kind's soldier (the rifleman) sets how close a short window's view stands, between the HUD's bars.
    private static void FrameAround(Camera camera, Manager m, BattleSetup setup)
    {
        if (camera.GetComponent<BattleCamera>() is not { } pan) return;
        if (setup.units.Kinds.Count > 0 && setup.looks.Models.TryGetValue(setup.units.Kinds[0].Template.Model, out var soldier))
            pan.unitHeight = soldier.Collider.Size.Y;
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        pan.hud = t.GameObject.GetComponent<Engine.Ui.Canvas>();
        pan.hudTop = moneyEarned.HudClearance;
        pan.hudBottom = t.Find(ArmyBar.Name)?.GameObject;
    }

    public static Manager Build(World w, BattleSetup setup)
    {
        // First of all: a replay's records stand in for the player's before any part of the scene reads them, and
        // every roll of the battle comes from its own seed.
        var session = w.Game().Replays.Begin(w);
        w.Random.Reseed(session.seed);
        var level = setup.level;
        Accessibility.Apply(w);
        var camera = Battlefield.Build(w, level.Theme, setup.looks.Themes[level.Theme]);
        Ground.SeparateShots(w.Physics);
        BaseDamageLooks.Dress(w, Battlefield.Headquarters(w, Library.unitType.friendly), Library.unitType.friendly);
        BaseDamageLooks.Dress(w, Battlefield.Headquarters(w, Library.unitType.enemy), Library.unitType.enemy);

        var managerGo = w.CreateObject("GameManager");
        managerGo.Tag = "manager";
        var m = managerGo.AddComponent<Manager>();
        m.source = managerGo.AddComponent<AudioSource>();
        m.money = level.StartMoney;
        m.population = 0;
        m.maxPopulation = level.MaxPopulation;
        m.friendlyBaseHealth = level.FriendlyBaseHealth;
        m.enemyBaseHealth = level.EnemyBaseHealth;
        m.moneyReward = setup.moneyReward;
        m.stats = managerGo.AddComponent<MatchStats>();
        m.stats.SetKinds(setup.units.Kinds.Select(k => (k.Definition.unitID, k.Title)).ToList());
        m.musicPlayer = MusicPlayer;
        m.adManager = AdsSetup.Create(w);
        m.baseDestroyedClip = SoundBank.explosion;
        m.friendlyBaseExplosion = Battlefield.Explosion(w, Library.unitType.friendly);
        m.enemyBaseExplosion = Battlefield.Explosion(w, Library.unitType.enemy);

        BattleHud.Build(w, m, setup.title);
        BattleArmy.Build(w, m, setup);
        m.pauseMenu = BattleHud.PauseMenu(w, m);
        PauseSettingsView.Build(w, m, setup.units, setup.looks);
        ResultScreens.Build(w, m, setup.sandbox, setup.units);
        var order = ArmyOrders.Build(w, m, setup.units);
        var briefing = BattleHud.Briefing(w, m, setup.title, level.Briefing, level.WriteTime, BattleHud.EnemyFields(level.Enemy, setup.units));
        var speed = BattleControls.Build(w, m, briefing, setup.sandbox, order, replay: session.playing is not null);
        LargerControls(m);
        FrameAround(camera, m, setup);

        var commands = managerGo.AddComponent<BattleCommands>();
        commands.manager = m;
        commands.queue = managerGo.GetComponent<GlobalUnitQueue>()!;
        commands.strike = managerGo.GetComponent<air_strike>()!;
        commands.speed = speed;
        commands.briefing = briefing;
        commands.order = order;
        commands.session = session;
        commands.content = setup.content;
        m.commands = commands;
        if (session.playing is { } replay) commands.viewer = ReplayHud.Build(w, m, replay);
        ResultScreens.AddReplayControl(m);
        return m;
    }
}
