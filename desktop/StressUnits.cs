using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Scenes;
using Trenchfire.Diagnostics;

namespace Trenchfire.Desktop;

/// <summary>Real units added by --stress-units to a battle scene, to measure how many the drawing keeps up with:
/// half a side, spread along each side's half of the road and across its width (see <see cref="StressArmy"/>).
/// The briefing is closed, so the battle runs at once.</summary>
internal static class StressUnits
{
    /// <summary>Spawns <paramref name="count"/> units; false with a log line when the scene is no battle.</summary>
    public static bool Spawn(World world, int count)
    {
        if (StressArmy.Of(world, new Random(7)) is not { } army)
        {
            world.Log.Error($"--stress-units needs a battle scene (the sandbox, say); '{world.Scenes.Name}' is none.");
            return false;
        }
        world.Objects.FindObjectOfType<typeWriter>()?.start();
        for (var i = 0; i < count; i++)
        {
            var friendly = i % 2 == 0;
            var kind = army.random.Next(army.kinds);
            army.Spawn(kind, friendly, army.FrontX(friendly));
        }
        world.Log.Info($"{count} units added for the stress run.");
        return true;
    }

    /// <summary>Moves the scene's camera back to see the whole field and stops it panning, so everything is drawn.</summary>
    public static void Overview(World world)
    {
        var cam = world.Objects.FindObjectOfType<Engine.Camera>();
        if (cam is null) return;
        if (cam.GetComponent<BattleCamera>() is { } pan) pan.Enabled = false;
        cam.Transform.Position = new System.Numerics.Vector3(0, 12, 104);
        cam.Target = new System.Numerics.Vector3(0, 9, 0);
    }
}
