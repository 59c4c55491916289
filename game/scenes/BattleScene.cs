using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>The designer values one battle scene is built from.</summary>
public sealed record BattleSetup(string title, int startMoney, int maxPopulation, float friendlyBaseHealth, float enemyBaseHealth,
    int moneyReward, string briefing, float writeTime, string theme, bool sandbox = false)
{
    public static BattleSetup Of(LevelDef l) => new(l.title, l.startMoney, l.maxPopulation, l.friendlyBaseHealth, l.enemyBaseHealth, l.moneyReward, l.briefing, l.writeTime, l.theme);
    public static BattleSetup Of(SandboxDef s) => new("Sandbox", s.startMoney, s.maxPopulation, s.friendlyBaseHealth, s.enemyBaseHealth, 0, s.briefing, s.writeTime, s.theme, sandbox: true);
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
        mm.musics = new List<AudioClip>(SoundBank.music);
        return go;
    });

    public static Manager Build(World w, BattleSetup setup)
    {
        Battlefield.Build(w, setup.theme);
        Ground.SeparateShots(w.Physics);
        Battlefield.Headquarters(w, Library.unitType.friendly);
        Battlefield.Headquarters(w, Library.unitType.enemy);

        var managerGo = w.CreateObject("GameManager");
        managerGo.Tag = "manager";
        var m = managerGo.AddComponent<Manager>();
        m.source = managerGo.AddComponent<AudioSource>();
        m.money = setup.startMoney;
        m.population = 0;
        m.maxPopulation = setup.maxPopulation;
        m.friendlyBaseHealth = setup.friendlyBaseHealth;
        m.enemyBaseHealth = setup.enemyBaseHealth;
        m.moneyReward = setup.moneyReward;
        m.musicPlayer = MusicPlayer;
        m.adManager = Ads.AdsSetup.Create(w);
        m.baseDestroyedClip = SoundBank.explosion;
        m.friendlyBaseExplosion = Battlefield.Explosion(w, Library.unitType.friendly);
        m.enemyBaseExplosion = Battlefield.Explosion(w, Library.unitType.enemy);

        BattleHud.Build(w, m, setup.title);
        BattleArmy.Build(w, m);
        m.pauseMenu = BattleHud.PauseMenu(w, m);
        ResultScreens.Build(w, m, setup.sandbox);
        BattleHud.Briefing(w, setup.title, setup.briefing, setup.writeTime);
        return m;
    }
}
