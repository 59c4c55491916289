/*
 * Spawns boxes that pace along X, each moving itself in Update by speed and frame time and
 * flipping its direction when a step lands outside MinX to MaxX.
 */
using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Marching boxes added by --stress, to measure how many units the drawing keeps up with.</summary>
internal sealed class StressBox : Behaviour
{
    public float Speed;
    public float MinX, MaxX;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X += Speed * World.Time.DeltaTime;
        if (p.X > MaxX || p.X < MinX) Speed = -Speed;
        Transform.Position = p;
    }

    public static void Spawn(World world, int count)
    {
        // The fixed seed repeats the same places and speeds, so runs with equal counts are
        // comparable.
        var rng = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var go = world.Spawn($"StressBox{i}", new Vector3(-40 + 80 * (float)rng.NextDouble(), 1.2f, -6 + 12 * (float)rng.NextDouble()));
            go.Transform.LocalScale = new Vector3(0.8f, 1.6f, 0.8f);
            var friendly = i % 2 == 0;
            go.AddComponent<Renderer>().Color = friendly ? new Color(64, 120, 200) : new Color(200, 70, 56);
            var box = go.AddComponent<StressBox>();
            // Even boxes start towards +X, odd ones towards -X; a draw of 0.5 gives 3.5 or -3.5.
            box.Speed = (friendly ? 1 : -1) * (2 + 3 * (float)rng.NextDouble());
            box.MinX = -45;
            box.MaxX = 45;
        }
    }
}
