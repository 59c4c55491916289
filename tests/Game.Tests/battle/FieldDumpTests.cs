/*
 * Compares the "field" part of the UI dump with a projection worked out here from the camera's own
 * position, target and field of view. The test sets a window size, puts units around the camera's
 * x, steps once and parses the dump. It then checks sides, kinds, rectangles and the two ground
 * rows, each within a pixel or so. Screen reads the live camera, so it has to be called with the
 * camera where it stood when the dump was taken.
 */
using System.Numerics;
using System.Text.Json;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Tests.Battle;

public sealed class FieldDumpTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    private Camera camera => f.world.Objects.FindObjectOfType<Camera>()!;

    /// <summary>Where a perspective camera draws <paramref name="p"/>, worked out by the matrices a GL camera uses.</summary>
    private Vector2 Screen(Vector3 p, Vector2 screen)
    {
        var view = Matrix4x4.CreateLookAt(camera.Transform.Position, camera.Target, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180, screen.X / screen.Y, 0.1f, 1000);
        var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
        // After the division by W both axes run from −1 to 1. At 1280 wide, an x of 0.5 lands on
        // pixel 960. Y is subtracted because pixel rows count downwards.
        return new((1 + clip.X / clip.W) / 2 * screen.X, (1 - clip.Y / clip.W) / 2 * screen.Y);
    }

    private JsonElement Field()
    {
        // The document is disposed on return, so the element is cloned to stay readable
        // afterwards.
        using var doc = JsonDocument.Parse(f.world.Ui.Dump());
        return doc.RootElement.GetProperty("field").Clone();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_dump_lists_each_living_unit_in_view_with_its_side_kind_and_rectangle_as_drawn(int width, int height)
    {
        var screen = new Vector2(width, height);
        f.world.Input.ScreenSize = screen;
        f.kit.Run(0.2f, 0.016f);
        var x = camera.Transform.Position.X;
        var ours = f.Unit(Library.unitType.friendly, x - 3);
        var theirs = f.Unit(Library.unitType.enemy, x + 4);
        // This unit is far out of view and the next one is marked dead. Neither may appear, which
        // is why two entries are expected below.
        f.Unit(Library.unitType.enemy, x + 200);
        var fallen = f.Unit(Library.unitType.enemy, x + 1);
        fallen.died = true;
        f.Step();

        var field = Field();
        var units = field.GetProperty("units").EnumerateArray().ToList();
        Assert.Equal(["friendly", "enemy"], units.Select(u => u.GetProperty("side").GetString()));
        // The kind is the template's name, without the enemy's prefix.
        Assert.Equal(["ours", "theirs"], units.Select(u => u.GetProperty("kind").GetString()));
        // Zip stops at the shorter list, but the comparisons above have already proved there are
        // two entries in this order.
        foreach (var (u, ai) in units.Zip(new[] { ours, theirs }))
        {
            var rect = u.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            var box = ai.GetComponent<BoxCollider>()!;
            var p = ai.Transform.Position + box.Center;
            // Depth is dropped from the half size, so both corners lie in the upright plane
            // through the box's centre.
            var low = Screen(p - ((box.Size / 2) with { Z = 0 }), screen);
            var high = Screen(p + ((box.Size / 2) with { Z = 0 }), screen);
            // The feet stand nearer the eye than the head, so the bottom edge is the widest.
            var lowRight = Screen(p + new Vector3(box.Size.X / 2, -box.Size.Y / 2, 0), screen);
            // The dump gives whole pixels, and this projection is worked out apart from the engine's.
            Assert.Equal(low.X, rect[0], 1.5f);
            Assert.Equal(high.Y, rect[1], 1.5f);
            Assert.Equal(lowRight.X - low.X, rect[2], 1.5f);
            Assert.Equal(low.Y - high.Y, rect[3], 1.5f);
        }
        var horizon = field.GetProperty("horizon").GetSingle();
        var lane = field.GetProperty("lane").GetSingle();
        Assert.Equal(Screen(new Vector3(x, 0, -Trenchfire.Scenes.Battlefield.GroundDepth / 2), screen).Y, horizon, 1f);
        Assert.Equal(Screen(new Vector3(x, 0, 4), screen).Y, lane, 1f);
        // Rows grow downwards, so the smaller number is the higher one on screen.
        Assert.True(horizon < lane, $"the far edge of the ground at row {horizon} should show above the lane at {lane}");
    }
}
