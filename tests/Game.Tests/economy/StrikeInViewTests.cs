using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Economy;

public sealed class StrikeInViewTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    /// <summary>While it crosses the view the aircraft's highest point stays under the top HUD, the view standing back
    /// for it from the default zoom.</summary>
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    [InlineData(true, 2560, 1080)]
    [InlineData(false, 800, 600)]
    public void The_strike_aircraft_flies_under_the_top_hud(bool enemy, int width, int height)
    {
        var screen = new Vector2(width, height);
        f.world.Input.ScreenSize = screen;
        var cam = f.world.Objects.FindObjectOfType<Camera>()!;
        var scale = MathF.Min(width / 1280f, height / 720f);
        var strike = f.manager.GetComponent<air_strike>()!;
        // A player's strike is refused while it cools down or the gems are short.
        (strike.timer, f.manager.gem) = (strike.cooldownTime, strike.gemPrice);
        strike.strike(enemy);
        f.kit.world.Step();
        var plane = f.world.Objects.FindObjectOfType<strike_plane>()!;
        var flown = 0;
        var seenFor = 0;
        while (!plane.GameObject.IsDestroyed && flown++ < 2000)
        {
            var top = 0f;
            var parts = new List<Renderer>();
            plane.GameObject.GetComponentsInChildren(parts);
            foreach (var r in parts)
            {
                // A part's reach upward: each of its turned half-sizes, seen along the vertical.
                var t = r.Transform;
                var h = t.LossyScale / 2;
                var reach = MathF.Abs(Vector3.Transform(Vector3.UnitX, t.Rotation).Y) * h.X
                    + MathF.Abs(Vector3.Transform(Vector3.UnitY, t.Rotation).Y) * h.Y
                    + MathF.Abs(Vector3.Transform(Vector3.UnitZ, t.Rotation).Y) * h.Z;
                top = MathF.Max(top, t.Position.Y + reach);
            }
            var p = plane.Transform.Position;
            var seen = cam.WorldToScreen(p, screen) is { } at && at.X > -50 && at.X < width + 50;
            if (seen) seenFor++;
            if (seen) Assert.True(top < moneyEarned.Ceiling(cam, screen, scale, p.Z),
                $"at x {p.X:0.0} the aircraft's top at {top:0.00} rises into the HUD, whose edge is at {moneyEarned.Ceiling(cam, screen, scale, p.Z):0.00}");
            f.kit.world.Step();
        }
        Assert.True(plane.GameObject.IsDestroyed, "the flight should end");
        Assert.True(seenFor > 0, "the aircraft should cross the view");
        // Once it has gone, the view comes back in to the player's zoom.
        f.kit.Run(1.5f, 0.016f);
        Assert.Equal(BattleCamera.DefaultZoom, f.world.Objects.FindObjectOfType<BattleCamera>()!.zoom, 0.002f);
    }

    /// <summary>Each bomb drops from under the aircraft and keeps pace with it, its nose tipping down as it falls,
    /// and bursts where it meets the ground; what shows of it is the shot that does the damage.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strike_s_bombs_fall_from_under_the_aircraft_nose_down_and_burst_on_the_ground(bool enemy)
    {
        var strike = f.manager.GetComponent<air_strike>()!;
        (strike.timer, f.manager.gem) = (strike.cooldownTime, strike.gemPrice);
        strike.strike(enemy);
        f.kit.world.Step();
        var plane = f.world.Objects.FindObjectOfType<strike_plane>()!;
        BombFall? bomb = null;
        for (var i = 0; i < 200 && bomb is null; i++)
        {
            f.kit.world.Step();
            bomb = f.world.Objects.FindObjectOfType<BombFall>();
        }
        Assert.NotNull(bomb);
        var shot = bomb.GetComponent<projectile>()!;
        Assert.True(shot.airAttack);
        var dropped = bomb.Transform.Position;
        Assert.InRange(plane.Transform.Position.Y - dropped.Y, 0, 2);
        var nose = new List<float>();
        for (var i = 0; i < 200 && !bomb.burst; i++)
        {
            var noseY = Vector3.Transform(Vector3.UnitZ, bomb.model.Rotation).Y;
            nose.Add(noseY);
            // Under the aircraft all the way down, neither ahead of it nor behind.
            Assert.InRange(bomb.Transform.Position.X - plane.Transform.Position.X, -3.5f, 3.5f);
            f.kit.world.Step();
        }
        Assert.True(bomb.burst, "the bomb should reach the ground");
        // Level when dropped, steeply down at the end, turning down all the way.
        Assert.InRange(nose[0], -0.05f, 0.05f);
        Assert.True(nose[^1] < -0.85f, $"the nose ends at {nose[^1]:0.00} of straight down");
        for (var i = 1; i < nose.Count; i++) Assert.True(nose[i] <= nose[i - 1] + 1e-4f);
        Assert.False(bomb.model.GameObject.ActiveSelf);
        Assert.True(f.Named("BombBlast") > 0, "a burst where it landed");
        var blast = f.world.Objects.FindObjectOfType<BombBlast>()!;
        Assert.Equal(BombFall.GroundY, blast.Transform.Position.Y, 0.01f);
        // It burns and smokes a moment, then goes.
        for (var i = 0; i < 10; i++) f.kit.world.Step();
        Assert.True(blast.GameObject.ActiveInHierarchy && blast.parts.Any(p => p.ParticleCount > 0), "the burst shows");
        var steps = 0;
        while (blast.GameObject.ActiveInHierarchy && steps++ < 1000) f.kit.world.Step();
        Assert.InRange(steps * f.world.Time.DeltaTime, 0.5f, 3f);
    }
}
