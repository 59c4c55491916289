using Trenchfire.Engine;

namespace Trenchfire.Scenes;

/// <summary>The build list and the game's start-up wiring.</summary>
public static class GameScenes
{
    public const string SandboxName = "Sandbox";

    /// <summary>Wires the game's process-wide services to this world and registers every scene, in build order.</summary>
    public static void Setup(World world)
    {
        world.scenes.Register("MainMenu", w => DemoScene(w));
        world.scenes.Register(SandboxName, w => DemoScene(w));
        world.scenes.Register("Level1", w => DemoScene(w));
    }

    // Stands in until the real builders land.
    private static void DemoScene(World w)
    {
        var cam = w.CreateObject("Main Camera");
        cam.transform.position = new System.Numerics.Vector3(0, 12, -60);
        cam.AddComponent<Camera>().target = new System.Numerics.Vector3(0, 6, 0);
        var ground = w.CreateObject("Ground");
        ground.transform.localScale = new System.Numerics.Vector3(200, 1, 30);
        ground.AddComponent<Renderer>().color = new Color(110, 140, 70);
        var hq = w.CreateObject("HQ");
        hq.transform.position = new System.Numerics.Vector3(-40, 4, 0);
        hq.transform.localScale = new System.Numerics.Vector3(8, 8, 8);
        hq.AddComponent<Renderer>().color = new Color(60, 110, 200);
        var canvasGo = w.CreateObject("Canvas");
        canvasGo.AddComponent<Engine.Ui.Canvas>();
        var btn = canvasGo.AddChild("StartButton");
        var rt = btn.AddComponent<Engine.Ui.RectTransform>();
        rt.Place(new(0.5f, 0.8f), System.Numerics.Vector2.Zero, new(240, 64));
        btn.AddComponent<Engine.Ui.Image>().shape = Engine.Ui.ImageShape.Rounded;
        btn.AddComponent<Engine.Ui.Button>().AddListener(() => w.log.Info("Start pressed"));
        var label = btn.AddChild("Label");
        label.AddComponent<Engine.Ui.RectTransform>().Stretch(new(0, 0), new(1, 1));
        label.AddComponent<Engine.Ui.Text>().text = "Start";
    }
}
