using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Desktop;

/// <summary>Real units added by --stress-units to a battle scene, to measure how many the drawing keeps up with:
/// the scene's own templates, half a side, spread along each side's half of the road and across its width, tough
/// enough to fight for minutes. The briefing is closed and the enemy commander held back, so the count is the flag's.</summary>
/// <remarks>The bench's headless battle places its units the same way (bench/SandboxBattle.cs).</remarks>
internal static class StressUnits
{
    public const float Toughness = 200;
    public const float Spread = 2.8f;

    /// <summary>Spawns <paramref name="count"/> units; false with a log line when the scene is no battle.</summary>
    public static bool Spawn(World world, int count)
    {
        var managerGo = world.Objects.FindWithTag("manager");
        var ai = managerGo?.GetComponent<enemy_ai>();
        var queue = managerGo?.GetComponent<GlobalUnitQueue>();
        if (ai is null || queue is null || queue.unitButtons.Count == 0)
        {
            world.log.Error($"--stress-units needs a battle scene (the sandbox, say); '{world.scenes.name}' is none.");
            return false;
        }
        ai.enabled = false;
        world.Objects.FindObjectOfType<typeWriter>()?.start();

        var rng = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var friendly = i % 2 == 0;
            var kind = rng.Next(ai.units.Count);
            var spawn = friendly ? queue.spawnPoint : ai.spawnPoint_AI;
            var x = 4 + (float)rng.NextDouble() * (Battlefield.FieldHalfWidth - 14);
            var at = spawn.position;
            at.X = friendly ? -x : x;
            at.Z += Spread * (2 * (float)rng.NextDouble() - 1);
            var template = friendly ? queue.unitButtons[kind].prefab : ai.unitPrefabs[kind];
            var u = world.Instantiate(template, at, spawn.rotation).GetComponent<battle_ai>()!;
            var d = ai.units[kind];
            u.type = friendly ? Library.unitType.friendly : Library.unitType.enemy;
            u.prize = d.prize;
            u.popSpace = d.popSpace;
            u.maxHealth = d.health * Toughness;
        }
        world.log.Info($"{count} units added for the stress run.");
        return true;
    }

    /// <summary>Moves the scene's camera back to see the whole field and stops it panning, so everything is drawn.</summary>
    public static void Overview(World world)
    {
        var cam = world.Objects.FindObjectOfType<Engine.Camera>();
        if (cam is null) return;
        if (cam.GetComponent<BattleCamera>() is { } pan) pan.enabled = false;
        cam.transform.position = new System.Numerics.Vector3(0, 12, 104);
        cam.target = new System.Numerics.Vector3(0, 9, 0);
    }
}
