using System.Reflection;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Scenes;

/// <summary>The build list and the game's start-up wiring.</summary>
public static class GameScenes
{
    public const string MainMenuName = "MainMenu";
    public const string SandboxName = "Sandbox";
    /// <summary>Build index of the first story level.</summary>
    public const int FirstLevelIndex = 2;

    public static string Version => typeof(GameScenes).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";

    /// <summary>Gives this world the game's services, unless it has them already (a test's own), and registers every
    /// scene in build order: 0 the main menu, 1 the sandbox, then the story levels, each built from its part of
    /// <paramref name="content"/>.</summary>
    public static void Setup(World world, GameContent content)
    {
        if (!world.Services.TryGet<GameServices>(out _)) GameServices.Bind(world, content.Ads);
        world.Input.Bindings = Bindings.Load(world.Settings, world.Log);
        world.Scenes.Register(MainMenuName, w => { MenuScene.Build(w, content, Version); KeyListView.Build(w, ActionContext.Menus); });
        var sandbox = BattleSetup.Of(content.Levels.Sandbox, content);
        world.Scenes.Register(SandboxName, w => KeyListView.ForBattle(w, BattleScene.Build(w, sandbox)));
        foreach (var level in content.Levels.Levels)
        {
            var setup = BattleSetup.Of(level, content);
            world.Scenes.Register(level.Scene, w => KeyListView.ForBattle(w, BattleScene.Build(w, setup)));
        }
    }

    /// <summary>Sets the game type a scene opened straight from the command line needs, as its menu button would:
    /// story for a level, sandbox for the sandbox.</summary>
    public static void PrepareDirectStart(int buildIndex)
    {
        if (buildIndex >= FirstLevelIndex) SaveManager.gameType = Library.gameType.story;
        else if (buildIndex == 1) SaveManager.gameType = Library.gameType.sandbox;
    }
}
