using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Rendering;

public class FigureSpriteTests
{
    // A figure standing on its origin, taller than wide, its gun held forward (+z) at chest height.
    private static readonly Model Body = new("soldier",
    [
        new ModelPart("Legs", Shape.Cube, Model.Place(new(0, 0.45f, 0), new(0.5f, 0.9f, 0.4f), Quaternion.Identity), Color.White),
        new ModelPart("Torso", Shape.Cube, Model.Place(new(0, 1.3f, 0), new(0.6f, 0.8f, 0.45f), Quaternion.Identity), Color.White),
        new ModelPart("Head", Shape.Sphere, Model.Place(new(0, 1.9f, 0.05f), new(0.35f, 0.35f, 0.35f), Quaternion.Identity), Color.White),
    ]);
    private static readonly Model Gun = new("gun",
        [new ModelPart("Barrel", Shape.Cylinder, Model.Place(new(0, 0, 0.5f), new(0.08f, 1.1f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), Color.White)]);
    private static readonly Vector3 GunAt = new(0.2f, 1.3f, 0.3f);
    private static readonly Model Figure = DistantModel.Of(Body, [(Gun, GunAt)]);

    private static IEnumerable<Vector3> CornersOf(Model model, Vector3 offset)
    {
        foreach (var p in model.Parts)
            for (var i = 0; i < 8; i++)
                yield return Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), p.Local) + offset;
    }

    [Theory]
    [InlineData(0f, -0.03f, -1f)]   // the whole field, nearly level
    [InlineData(0f, -0.5f, -1f)]    // from higher up
    [InlineData(0.4f, -0.2f, -1f)]  // a figure off to the side shares the picture of one in the middle
    public void The_pictures_view_looks_along_the_camera_without_turning_sideways(float x, float y, float z)
    {
        var view = FigureSprite.ViewOf(new Vector3(x, y, z));
        Assert.Equal(0, view.forward.X, 5);
        Assert.Equal(1, view.forward.Length(), 4);
        Assert.Equal(0, Vector3.Dot(view.forward, view.up), 4);
        Assert.True(view.up.Y > 0.8f);
        Assert.Equal(Vector3.UnitX, view.right);
    }

    [Theory]
    [InlineData(1, 0f, 0f, 0f)]       // facing the enemy, standing
    [InlineData(3, 0f, 0f, 0f)]       // facing the player
    [InlineData(1, 0.06f, 0f, 0f)]    // kicked back by a shot: turned about its side axis
    [InlineData(3, 0f, 0.1f, 0f)]     // swaying as it walks
    [InlineData(1, -1.4f, 0f, 1.5f)]  // falling, scaled
    public void An_instances_quad_covers_every_part_of_what_the_figure_stands_for(int quarter, float pitch, float sway, float grow)
    {
        var view = FigureSprite.ViewOf(new Vector3(0, 0, -1));
        var facing = FigureSprite.Facing(quarter);
        var frame = FigureSprite.FrameOf(Figure, facing, view);
        var scale = 1 + grow;
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(facing * pose) * Matrix4x4.CreateTranslation(30, 0.1f, 4);
        Assert.Equal(quarter, FigureSprite.FacingOf(world));

        var corners = new Vector3[4];
        FigureSprite.Corners(world, frame, view, corners);
        // The quad is a rectangle across the view: its sides, as seen along the view, bound the figure.
        var across = corners[1] - corners[0];
        var upward = corners[3] - corners[0];
        Assert.Equal(0, Vector3.Dot(across, view.forward), 4);
        Assert.Equal(0, Vector3.Dot(upward, view.forward), 4);
        foreach (var c in CornersOf(Body, Vector3.Zero).Concat(CornersOf(Gun, GunAt)))
        {
            var p = Vector3.Transform(c, world) - corners[0];
            var a = Vector3.Dot(p, across) / across.LengthSquared();
            var b = Vector3.Dot(p, upward) / upward.LengthSquared();
            Assert.InRange(a, -0.01f, 1.01f);
            Assert.InRange(b, -0.01f, 1.01f);
            // It stands at the figure's front, so nothing of the figure is nearer the eye but what a sway tips toward it.
            Assert.True(Vector3.Dot(p, view.forward) >= -0.01f - 2.2f * scale * MathF.Abs(sway), $"{c} in front of the quad");
        }
    }

    [Fact]
    public void A_tall_figure_gets_a_tall_picture_and_every_facing_its_own_width()
    {
        var view = FigureSprite.ViewOf(new Vector3(0, -0.1f, -1));
        var side = FigureSprite.FrameOf(Figure, FigureSprite.Facing(1), view);
        var front = FigureSprite.FrameOf(Figure, FigureSprite.Facing(0), view);
        Assert.True(side.halfHeight > side.halfWidth, $"{side}");
        Assert.InRange(side.halfHeight, 1.0f, 1.2f);
        // Seen from the side the gun reaches out in front; seen from the front it does not.
        Assert.True(side.halfWidth > front.halfWidth, $"{side} against {front}");
        Assert.Equal(default, FigureSprite.FrameOf(new Model("nothing", []), Quaternion.Identity, view));
    }
}
