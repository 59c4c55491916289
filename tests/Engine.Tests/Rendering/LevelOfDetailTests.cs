using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Rendering;

public class LevelOfDetailTests
{
    // A soldier's reach from his feet, in the game's 1280x720 window under its 40° camera.
    private const float Soldier = 2.3f;
    private static readonly float Window720 = LevelOfDetail.PixelScale(720, 40);

    [Theory]
    [InlineData(3, 42, Detail.Coarse)]    // the battle's own view at the default level: the whole model
    [InlineData(3, 20, Detail.Full)]
    [InlineData(3, 104, Detail.Distant)]  // the whole field at once: boxes
    [InlineData(4, 42, Detail.Full)]      // Very High draws the battle's own view whole, round parts smooth
    [InlineData(5, 104, Detail.Distant)]  // at some 20 pixels a picture of the model looks the same, even at the top
    [InlineData(5, 400, Detail.Distant)]
    [InlineData(0, 42, Detail.Distant)]   // Very Low draws boxes even close up
    [InlineData(0, 8, Detail.Full)]
    [InlineData(1, 25, Detail.Distant)]   // Low draws the battle's own view, at its default zoom, from boxes
    [InlineData(3, 0, Detail.Full)]       // at the eye or behind it: never simplified
    [InlineData(3, -30, Detail.Full)]
    public void A_soldiers_detail_follows_his_distance_and_the_quality_level(int level, float depth, Detail expected) =>
        Assert.Equal(expected, LevelOfDetail.Choose(Soldier, depth, Window720, QualitySettings.Levels[level]));

    /// <summary>
    /// Detail grows in value as it gets coarser: Full, Coarse, Distant. So &gt;= last means never
    /// more detailed than one step nearer, and &lt;= means at least as detailed as the level below;
    /// at depth 104, level 4 gives Coarse where level 3 gives Distant.
    /// </summary>
    [Fact]
    public void Farther_is_never_more_detailed_and_higher_levels_never_less()
    {
        for (var level = 0; level < QualitySettings.Levels.Count; level++)
        {
            var last = Detail.Full;
            for (var depth = 1f; depth < 600; depth += 1)
            {
                var d = LevelOfDetail.Choose(Soldier, depth, Window720, QualitySettings.Levels[level]);
                Assert.True(d >= last, $"level {level}: {d} at {depth} after {last}");
                last = d;
                if (level > 0)
                    Assert.True(d <= LevelOfDetail.Choose(Soldier, depth, Window720, QualitySettings.Levels[level - 1]), $"level {level} at {depth}");
            }
        }
    }

    [Theory]
    [InlineData(1080, 40)]
    [InlineData(360, 40)]
    [InlineData(720, 60)]
    public void The_switch_follows_the_pixels_so_a_bigger_window_switches_farther(float height, float fov)
    {
        // Where the default level turns to boxes, as the depth at which the soldier covers its threshold.
        var quality = QualitySettings.Levels[QualitySettings.DefaultLevel];
        // switchAt solves reach * scale / depth = LodPixels for the depth, so it moves out in
        // proportion to the scale. Testing 2% to either side keeps rounding at the exact limit out
        // of the result.
        var scale = LevelOfDetail.PixelScale(height, fov);
        var switchAt = Soldier * scale / quality.LodPixels;
        Assert.Equal(Detail.Coarse, LevelOfDetail.Choose(Soldier, switchAt * 0.98f, scale, quality));
        Assert.Equal(Detail.Distant, LevelOfDetail.Choose(Soldier, switchAt * 1.02f, scale, quality));
    }
}

public class DistantModelTests
{
    private static readonly Color Dark = new(60, 70, 40), Uniform = new(100, 116, 62), Skin = new(226, 184, 150), Helmet = new(85, 99, 53), Metal = new(58, 60, 62);

    /// <summary>
    /// The helmet is a little larger than the head by volume, 0.42 x 0.24 x 0.44 = 0.044 against
    /// 0.32 x 0.34 x 0.32 = 0.035, so the top box takes the helmet's colour. Changing these sizes
    /// can change the colours the tests expect.
    /// </summary>
    private static Model Soldier() => new("soldier",
    [
        new("LegL", Shape.Cube, Model.Place(new(-0.15f, 0.42f, 0), new(0.22f, 0.84f, 0.28f), Quaternion.Identity), Dark),
        new("LegR", Shape.Cube, Model.Place(new(0.15f, 0.42f, 0), new(0.22f, 0.84f, 0.28f), Quaternion.Identity), Dark),
        new("Body", Shape.Cube, Model.Place(new(0, 1.12f, 0), new(0.6f, 0.7f, 0.4f), Quaternion.Identity), Uniform),
        new("Head", Shape.Sphere, Model.Place(new(0, 1.66f, 0), new(0.32f, 0.34f, 0.32f), Quaternion.Identity), Skin),
        new("Helmet", Shape.Sphere, Model.Place(new(0, 1.78f, 0), new(0.42f, 0.24f, 0.44f), Quaternion.Identity), Helmet),
    ]);

    /// <summary>
    /// The quarter turn about x lays the barrel's length along z, from 0.175 to 0.725. Held at
    /// gunAt it reaches z = 0.925, well beyond the body, so the gun has to count in the overall
    /// bounds.
    /// </summary>
    private static readonly Model Gun = new("gun",
    [
        new("Barrel", Shape.Cylinder, Model.Place(new(0, 0.02f, 0.45f), new(0.05f, 0.55f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), Metal),
    ]);

    [Fact]
    public void A_soldier_becomes_legs_body_and_head_and_his_gun_one_box_more_covering_all_of_them()
    {
        var gunAt = new Vector3(0.24f, 1.14f, 0.2f);
        var distant = DistantModel.Of(Soldier(), [(Gun, gunAt)]);

        // One box for each band of the body, then one for the gun; Take(3) and Parts[3] below rely
        // on that order.
        Assert.Equal(DistantModel.MaxBands + 1, distant.Parts.Count);
        Assert.All(distant.Parts, p => Assert.Equal(Shape.Cube, p.Shape));
        var (min, max) = Bounds(distant.Parts, Vector3.Zero);
        var (bodyMin, bodyMax) = Bounds(Soldier().Parts, Vector3.Zero);
        var (gunMin, gunMax) = Bounds(Gun.Parts, gunAt);
        AssertNear(Vector3.Min(bodyMin, gunMin), min);
        AssertNear(Vector3.Max(bodyMax, gunMax), max);
        // Low to high, each in the colour of most of its volume: the legs, the uniform, the helmet over the head;
        // then the gun.
        var byHeight = distant.Parts.Take(3).OrderBy(p => p.Local.Translation.Y).Select(p => p.Color).ToArray();
        Assert.Equal([Dark, Uniform, Helmet], byHeight);
        Assert.Equal(Metal, distant.Parts[3].Color);
    }

    [Fact]
    public void A_part_too_small_to_see_does_not_stretch_its_box()
    {
        // The antenna spans y from 2.45 to 3.55, far above the helmet's top at 1.90, so counting
        // it would raise the bounds by 1.65. At 0.03 wide it has to be dropped.
        var antenna = new ModelPart("Antenna", Shape.Cylinder, Model.Place(new(0, 3f, 0), new(0.03f, 1.1f, 0.03f), Quaternion.Identity), Metal);
        var plain = DistantModel.Of(Soldier());
        var withAntenna = DistantModel.Of(new Model("soldier", [.. Soldier().Parts, antenna]));
        Assert.Equal(Bounds(plain.Parts, Vector3.Zero), Bounds(withAntenna.Parts, Vector3.Zero));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_band_count_is_kept(int bands) =>
        Assert.Equal(bands, DistantModel.Of(Soldier(), bands: bands).Parts.Count);

    private static (Vector3 min, Vector3 max) Bounds(IReadOnlyList<ModelPart> parts, Vector3 offset)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the sign on x, y and z: 5 is binary 101 and gives
                // (0.5, -0.5, 0.5). Round shapes are measured by their unit box too, so these are
                // bounds of boxes, not of curved surfaces.
                var c = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), p.Local) + offset;
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        return (min, max);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} against {actual}");
}

public class HiddenSidesTests
{
    /// <summary>
    /// A quarter turn about y takes the model's +z to world +x and its +x to world -z, away from
    /// the camera. The left turn sends -x there instead.
    /// </summary>
    private static readonly Quaternion FacingRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
    private static readonly Quaternion FacingLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    public static TheoryData<string, Vector3, bool> Faces => new()
    {
        // In the model's own space, turned to face right: its +x side is the one away from the camera.
        { "right", Vector3.UnitX, true },
        { "right", -Vector3.UnitX, false },
        { "right", -Vector3.UnitY, true },
        { "right", Vector3.UnitY, false },
        { "right", Vector3.UnitZ, false },
        { "right", -Vector3.UnitZ, false },
        { "left", -Vector3.UnitX, true },
        { "left", Vector3.UnitX, false },
        // A wheel's rim turned partly toward the eye stays.
        { "right", Vector3.Normalize(new Vector3(1, 0, 0.5f)), false },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Only_faces_toward_the_ground_or_the_far_side_of_the_field_are_left_out(string facing, Vector3 normal, bool away)
    {
        var turn = facing == "right" ? FacingRight : FacingLeft;
        var model = new Model("m", []) { HiddenSides = Model.SidesHiddenFromFront(turn) };
        Assert.Equal(away, model.FacesAway(normal, normal, normal));
        // In the world, a face left out never looks toward the camera's side of the field or up.
        var world = Vector3.Transform(normal, turn);
        // The wheel rim, once turned, has z = -0.894, just short of the -0.9 asked of a face that
        // is left out.
        if (away) Assert.True(world.Z < -0.9f || world.Y < -0.9f);
    }

    [Fact]
    public void The_distant_stand_in_is_hidden_from_the_same_sides_as_its_model()
    {
        var sides = Model.SidesHiddenFromFront(FacingRight);
        var body = new Model("b", [new("Body", Shape.Cube, Model.Place(Vector3.Zero, Vector3.One, Quaternion.Identity), new Color(1, 2, 3))]) { HiddenSides = sides };
        Assert.Equal(sides, DistantModel.Of(body).HiddenSides);
        Assert.Empty(new Model("plain", []).HiddenSides);
    }
}
