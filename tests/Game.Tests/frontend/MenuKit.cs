using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Tests.Ads;

namespace Trenchfire.Tests.Frontend;

/// <summary>The game's own main menu, loaded from the shipped build list, with the advert layer answering at once.</summary>
internal sealed class MenuKit : IDisposable
{
    public readonly AdsKit ads = new();

    public GameTestKit game => ads.game;
    public World world => ads.world;
    public SaveStore store => game.store;
    public MainMenu menu { get; private set; } = null!;
    public MenuScreens screens => menu.GetComponent<MenuScreens>()!;
    public GameObject canvas => menu.GameObject;
    public GameObject dialogs => world.Objects.Find("DialogCanvas")!;

    /// <summary>A profile as a long game leaves it.</summary>
    public void StoreProfile(int money = 5400, int gems = 7, Library.difficulty difficulty = Library.difficulty.Private) =>
        store.OpenWriter("stats").Write("money", money).Write("gem", gems).Write("saved", true).Write("difficulty", difficulty).Commit();

    public void StoreLevel(int buildIndex, bool completed, int stars) => SaveManager.saveWin(store, buildIndex.ToString(), stars, completed);

    /// <summary>Loads the main menu and runs its first frame.</summary>
    public MainMenu Open()
    {
        game.LoadGame(0);
        menu = world.Objects.FindObjectOfType<MainMenu>()!;
        world.Step();
        return menu;
    }

    /// <summary>Presses and releases over a control of an open dialog, or else of the menu (under the object named
    /// <paramref name="under"/>, when given), as the player does.</summary>
    public void Click(string name, string? under = null)
    {
        var root = ScreenClicks.Find(dialogs, name) is { ActiveInHierarchy: true } ? dialogs : canvas;
        if (under is not null) root = ScreenClicks.Find(canvas, under)!;
        ScreenClicks.Click(world, root, name);
    }

    /// <summary>Lets a slide between screens finish.</summary>
    public void Settle() => game.Run(MenuScreens.SlideSeconds + 0.1f, 1 / 60f);

    public Level[] Levels()
    {
        var found = new List<Level>();
        world.Objects.FindObjectsOfType(found, includeInactive: true);
        return found.OrderBy(l => l.levelID).ToArray();
    }

    public GameObject Screen(string name) => ScreenClicks.Find(canvas, name)!;

    public string[] Lines() => game.Lines();

    public void Dispose() => ads.Dispose();
}
