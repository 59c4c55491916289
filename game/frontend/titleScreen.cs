using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Frontend;

/// <summary>The title screen's controls: play the first story level, open the sandbox or the shop, quit.</summary>
public sealed class titleScreen : Behaviour
{
    public int firstLevelIndex = 2;
    public GameObject? shopScreen;

    protected override void Start()
    {
        shopScreen?.SetActive(false);
        // No battle music over the menu.
        var player = World.Objects.FindWithTag("musicPlayer");
        if (player is not null) World.Destroy(player);
    }

    public void play()
    {
        EnsureProfile();
        SaveManager.gameType = Library.gameType.story;
        World.Scenes.LoadScene(firstLevelIndex);
    }

    public void sandbox()
    {
        EnsureProfile();
        SaveManager.gameType = Library.gameType.sandbox;
        World.Scenes.LoadScene(GameScenes.SandboxName);
    }

    public void openShop() => shopScreen?.SetActive(true);
    public void closeShop() => shopScreen?.SetActive(false);

    public void quit() => World.App.Quit();

    // Battles expect a stored profile; the first visit stores one.
    private void EnsureProfile()
    {
        if (!SaveManager.saved) SaveManager.Save(World.Game().Saves);
    }
}
