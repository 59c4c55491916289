using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>The geometry of drawing a model at range as one flat picture of it: where the picture is taken from,
/// what it covers, and the quad an instance shows it on.</summary>
public static class FigureSprite
{
    /// <summary>The picture's own axes: looking along <paramref name="forward"/>, with right and up across it.</summary>
    public readonly record struct View(Vector3 forward, Vector3 right, Vector3 up);

    /// <summary>What a picture covers of a model turned by its facing: the centre of its parts in the model's space,
    /// the half-width and half-height of the rectangle around them across the view, and how far their front reaches
    /// toward the eye.</summary>
    public readonly record struct Frame(Vector3 centre, float halfWidth, float halfHeight, float depth);

    /// <summary>The view of pictures for a camera looking along <paramref name="look"/>. Its sideways part is left
    /// out, so every unit across the field shares one picture per facing; they differ only in the perspective of a
    /// figure a few pixels wide.</summary>
    public static View ViewOf(Vector3 look)
    {
        var f = new Vector3(0, look.Y, look.Z);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitZ;
        var up = Vector3.UnitY - f * Vector3.Dot(Vector3.UnitY, f);
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitZ;
        return new View(f, Vector3.Cross(f, up), up);
    }

    /// <summary>The quarter turn about the vertical nearest a pose's heading (0 to 3): a picture is taken for each.</summary>
    public static int FacingOf(in Matrix4x4 world)
    {
        // The heading's larger part along x or z tells the quarter: +z 0, +x 1, -z 2, -x 3.
        return MathF.Abs(world.M31) > MathF.Abs(world.M33) ? (world.M31 > 0 ? 1 : 3) : (world.M33 >= 0 ? 0 : 2);
    }

    public static Quaternion Facing(int quarter) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, quarter * MathF.PI / 2);

    /// <summary>The frame of what <paramref name="model"/> stands for (its own parts when it stands for nothing else)
    /// turned by <paramref name="facing"/>, seen in <paramref name="view"/>.</summary>
    public static Frame FrameOf(Model model, Quaternion facing, in View view)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        IReadOnlyList<(Model model, Vector3 at)> shown = model.StandsFor.Count > 0 ? model.StandsFor : [(model, Vector3.Zero)];
        foreach (var (m, offset) in shown)
            foreach (var p in m.Parts)
                for (var i = 0; i < 8; i++)
                {
                    var c = Vector3.Transform(Corner(i), p.Local) + offset;
                    min = Vector3.Min(min, c);
                    max = Vector3.Max(max, c);
                }
        if (min.X > max.X) return new Frame(Vector3.Zero, 0, 0, 0);
        var centre = (min + max) / 2;
        float halfWidth = 0, halfHeight = 0, depth = 0;
        for (var i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(Vector3.Lerp(min, max, Corner(i) + new Vector3(0.5f)) - centre, facing);
            halfWidth = MathF.Max(halfWidth, MathF.Abs(Vector3.Dot(c, view.right)));
            halfHeight = MathF.Max(halfHeight, MathF.Abs(Vector3.Dot(c, view.up)));
            depth = MathF.Max(depth, -Vector3.Dot(c, view.forward));
        }
        return new Frame(centre, halfWidth, halfHeight, depth);
    }

    /// <summary>The quad for an instance at <paramref name="world"/>: bottom left, bottom right, top right, top
    /// left. It stands across the view at the figure's front, so it meets the ground and its neighbours as the
    /// figure would, and turns with the figure about the view's axis (a recoil, a fall).</summary>
    public static void Corners(in Matrix4x4 world, in Frame frame, in View view, Span<Vector3> corners)
    {
        var scale = LevelOfDetail.Reach(world, 1);
        var upright = new Vector3(world.M21, world.M22, world.M23);
        var sin = Vector3.Dot(upright, view.right);
        var cos = Vector3.Dot(upright, view.up);
        var len = MathF.Sqrt(sin * sin + cos * cos);
        if (len > 1e-6f) { sin /= len; cos /= len; } else { sin = 0; cos = 1; }
        var right = (view.right * cos - view.up * sin) * (frame.halfWidth * scale);
        var up = (view.right * sin + view.up * cos) * (frame.halfHeight * scale);
        var at = Vector3.Transform(frame.centre, world) - view.forward * (frame.depth * scale);
        corners[0] = at - right - up;
        corners[1] = at + right - up;
        corners[2] = at + right + up;
        corners[3] = at - right + up;
    }

    private static Vector3 Corner(int i) => new((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
}
