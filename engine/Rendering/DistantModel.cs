using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Makes the few-box stand-in of a model for the range at which it is a figure of a few pixels: its parts
/// (and any attached model's, such as a gun, at its rest place) grouped into at most a handful of boxes, each
/// grouping the parts that fill it best, coloured as its parts look from the side.</summary>
public static class DistantModel
{
    /// <summary>Boxes of the stand-in: as many as it takes for a soldier to keep legs, body and head apart.</summary>
    public const int MaxBoxes = 3;

    /// <summary>The stand-in of <paramref name="model"/> with <paramref name="attached"/> models folded in at their
    /// offsets, in at most <paramref name="boxes"/> boxes.</summary>
    public static Model Of(Model model, IReadOnlyList<(Model model, Vector3 at)>? attached = null, int boxes = MaxBoxes)
    {
        var groups = new List<Group>();
        foreach (var p in model.Parts) groups.Add(Group.Of(p, Vector3.Zero));
        if (attached is not null)
            foreach (var (m, at) in attached)
                foreach (var p in m.Parts) groups.Add(Group.Of(p, at));
        groups.RemoveAll(g => g.volume <= 0);

        // Join the two groups whose joint box wastes the least room, until few enough are left.
        while (groups.Count > Math.Max(1, boxes))
        {
            int bestA = 0, bestB = 1;
            var best = float.MaxValue;
            for (var a = 0; a < groups.Count; a++)
                for (var b = a + 1; b < groups.Count; b++)
                {
                    var waste = Volume(Vector3.Min(groups[a].min, groups[b].min), Vector3.Max(groups[a].max, groups[b].max)) - groups[a].volume - groups[b].volume;
                    if (waste < best) { best = waste; bestA = a; bestB = b; }
                }
            groups[bestA] = groups[bestA].Join(groups[bestB]);
            groups.RemoveAt(bestB);
        }

        var parts = new List<ModelPart>(groups.Count);
        foreach (var g in groups)
            parts.Add(new ModelPart("Box", Shape.Cube, Model.Place((g.min + g.max) / 2, g.max - g.min, Quaternion.Identity), g.Color));
        return new Model(model.Name + "/distant", parts);
    }

    private static float Volume(Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(max - min, Vector3.Zero);
        return d.X * d.Y * d.Z;
    }

    private readonly record struct Group(Vector3 min, Vector3 max, float volume, Vector3 colorSum, float colorWeight, float alpha)
    {
        public static Group Of(ModelPart p, Vector3 offset)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), p.Local) + offset;
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
            // A unit is seen from its side: its parts' share of the colour is what they show across y and z.
            var size = max - min;
            var shown = size.Y * size.Z;
            return new Group(min, max, Volume(min, max), new Vector3(p.Color.R, p.Color.G, p.Color.B) * shown, shown, p.Color.A);
        }

        public Group Join(Group o) => new(Vector3.Min(min, o.min), Vector3.Max(max, o.max), volume + o.volume,
            colorSum + o.colorSum, colorWeight + o.colorWeight, MathF.Max(alpha, o.alpha));

        public Color Color
        {
            get
            {
                var c = colorWeight > 0 ? colorSum / colorWeight : new Vector3(255);
                return new Color((byte)Math.Clamp(MathF.Round(c.X), 0, 255), (byte)Math.Clamp(MathF.Round(c.Y), 0, 255), (byte)Math.Clamp(MathF.Round(c.Z), 0, 255), (byte)alpha);
            }
        }
    }
}
