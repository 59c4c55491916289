using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The pause menu's settings: the main menu's settings screen, on a canvas of its own over the paused
/// battle, with a way back to the pause menu in its corner.</summary>
public static class PauseSettingsView
{
    public const string CanvasName = "PauseSettings";

    /// <summary>Builds it hidden, for the manager's pause menu to open.</summary>
    public static PauseSettings Build(World w, Manager m, UnitsFile units, LooksFile looks)
    {
        // Over the pause menu, whose shade it shares; under the result screens.
        var canvas = UiKit.Canvas(w, CanvasName, 21);
        // Darker than the pause menu's shade alone: the HUD's readouts lie under the way back.
        var shade = canvas.AddFill("Shade").AddComponent<Image>();
        shade.Color = UiKit.Shade;
        shade.RaycastTarget = true;
        var view = m.pauseMenu!.AddComponent<PauseSettings>();
        var screen = SettingsScreen.Build(w, canvas, SettingsScreen.PreviewShot(units, looks), view.Close, menuMusic: false);
        view.screen = canvas;
        view.menuPanel = m.pauseMenu.Transform.Find("Panel")!.GameObject;
        view.volumes = screen.GetComponent<settings>()!;
        m.pauseSettings = view;
        canvas.SetActive(false);
        return view;
    }
}
