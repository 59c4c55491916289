using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

/// <summary>Drawing shows what moved in the last tick part of the way on, by how far real time has run into the next:
/// a 50 Hz game then moves evenly on a display of any rate.</summary>
public class BlendTests
{
    // One unit of x per tick: 50 a second.
    private static (EngineKit kit, Transform walker) Walker()
    {
        var kit = new EngineKit();
        var (go, _) = kit.Spawn<Probe>("Walker", p => p.onFixedUpdate = s => s.Transform.LocalPosition += Vector3.UnitX);
        return (kit, go.Transform);
    }

    [Theory]
    [InlineData(60f, 1)]
    [InlineData(144f, 1)]
    [InlineData(60f, 3)]
    [InlineData(30f, 2)]
    public void A_steady_walk_is_drawn_in_even_steps_at_any_frame_rate_and_speed(float fps, float speed)
    {
        var (kit, walker) = Walker();
        kit.world.Time.TimeScale = speed;
        var shown = new List<float>();
        for (var f = 0; f < 120; f++)
        {
            kit.world.Tick(1 / fps);
            shown.Add(walker.ShownPosition.X);
        }
        // Every frame after the first few moves the drawing by the same share of the walk, within float rounding.
        var step = 50 * speed / fps;
        for (var i = 10; i < shown.Count; i++) Assert.Equal(step, shown[i] - shown[i - 1], 3);
        // And the drawing is never ahead of the game, nor more than a tick behind.
        Assert.InRange(walker.Position.X - shown[^1], 0, 1.0001f);
    }

    [Fact]
    public void What_is_put_in_place_is_drawn_there_at_once_and_a_held_world_draws_still()
    {
        var (kit, walker) = Walker();
        kit.world.Tick(0.03f); // one tick and half the next
        Assert.Equal(walker.Position.X - 0.5f, walker.ShownPosition.X, 4);

        walker.LocalPosition = new Vector3(100, 0, 0);
        walker.PlaceWithoutBlend();
        Assert.Equal(100, walker.ShownPosition.X);

        kit.world.Tick(0.01f);
        var x = walker.ShownPosition.X;
        kit.world.Time.Held = true;
        kit.world.Tick(0.05f);
        Assert.Equal(x, walker.ShownPosition.X);
    }
}
