using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Frontend;

/// <summary>The title screen's controls: play the first story level, open the sandbox, quit.</summary>
public sealed class titleScreen : Behaviour
{
    public int firstLevelIndex = 2;

    protected override void Start()
    {
        // Volumes start at full on a first run, as the settings screen would leave them.
        if (world.settings.GetInt("savedSound") == 0)
        {
            world.settings.SetInt("savedSound", 1);
            world.settings.SetFloat("music", 1);
            world.settings.SetFloat("sound", 1);
        }
        // No battle music over the menu.
        var player = world.Objects.FindWithTag("musicPlayer");
        if (player is not null) world.Destroy(player);
    }

    public void play()
    {
        EnsureProfile();
        SaveManager.gameType = Library.gameType.story;
        world.scenes.LoadScene(firstLevelIndex);
    }

    public void sandbox()
    {
        EnsureProfile();
        SaveManager.gameType = Library.gameType.sandbox;
        world.scenes.LoadScene(GameScenes.SandboxName);
    }

    public void quit() => world.app.Quit();

    // Battles expect a stored profile; the first visit stores one.
    private static void EnsureProfile()
    {
        if (!SaveManager.saved) SaveManager.Save();
    }
}
