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
    /// for it from the default zoom, and its guns still reach the ground well ahead of it.</summary>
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

    [Fact]
    public void The_guns_aim_down_to_land_some_forty_units_ahead()
    {
        var ahead = Trenchfire.Looks.StrikeTemplates.FlightHeight / MathF.Tan(Trenchfire.Looks.StrikeTemplates.GunPitch);
        Assert.InRange(ahead, 36, 44);
    }
}
