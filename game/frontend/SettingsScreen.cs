using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>TEMPORARY stand-in for the settings screen, so the menu compiles on its own branch; the settings' real
/// screen replaces this file when the branches are merged.</summary>
public static class SettingsScreen
{
    public static GameObject Build(World w, GameObject canvas, GameContent content)
    {
        // The real screen gives the volumes their first values; until then a first run would be silent.
        if (w.Settings.GetInt("savedSound") == 0)
        {
            w.Settings.SetInt("savedSound", 1);
            w.Settings.SetFloat("music", 1);
            w.Settings.SetFloat("sound", 1);
        }
        var screen = canvas.AddFill("SettingsContent");
        UiKit.Label(screen, "Note", "Music, sound and quality settings open here.", 22, TextAlign.Center);
        return screen;
    }
}
