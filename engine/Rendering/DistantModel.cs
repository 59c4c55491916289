using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Makes the few-box stand-in of a model for the range at which it is a figure of a few pixels: the
/// model's parts in up to three bands by height (a soldier's legs, body and head; a tank's tracks, hull and turret),
/// each drawn as the box around its parts, and any attached model (a gun, at its rest place) folded in as one box
/// more. A box wears the colour of most of its parts' volume.</summary>
public static class DistantModel
{
    /// <summary>Bands of the model's own parts.</summary>
    public const int MaxBands = 3;
    /// <summary>Parts smaller than this share of the model's volume (an antenna, an armband) would only stretch their
    /// band's box: they are left out.</summary>
    public const float SmallestShare = 0.02f;

    /// <summary>The stand-in of <paramref name="model"/> with <paramref name="attached"/> models at their offsets.</summary>
    /// <remarks>It is never seen from where the model is not (<see cref="Model.HiddenSides"/>).</remarks>
    public static Model Of(Model model, IReadOnlyList<(Model model, Vector3 at)>? attached = null, int bands = MaxBands)
    {
        var boxes = Bands(model.Parts.Select(p => Group.Of(p, Vector3.Zero)).ToList(), Math.Max(1, bands));
        if (attached is not null)
            foreach (var (m, at) in attached)
                if (Bands(m.Parts.Select(p => Group.Of(p, at)).ToList(), 1) is [var one]) boxes.Add(one);

        var result = new List<ModelPart>(boxes.Count);
        foreach (var g in boxes)
            result.Add(new ModelPart("Box", Shape.Cube, Model.Place((g.min + g.max) / 2, g.max - g.min, Quaternion.Identity), g.Color));
        return new Model(model.Name + "/distant", result) { HiddenSides = model.HiddenSides, StandsFor = [(model, Vector3.Zero), .. attached ?? []] };
    }

    /// <summary>The parts worth a box, split where the heights of their centres leave the widest gaps.</summary>
    private static List<Group> Bands(List<Group> parts, int count)
    {
        var total = parts.Sum(p => p.volume);
        var kept = parts.Where(p => p.volume > 0 && p.volume >= SmallestShare * total).OrderBy(p => p.centreY).ToList();
        if (kept.Count == 0) return [];
        var cuts = Enumerable.Range(1, kept.Count - 1)
            .OrderByDescending(i => kept[i].centreY - kept[i - 1].centreY)
            .Take(count - 1)
            .Where(i => kept[i].centreY > kept[i - 1].centreY)
            .Order()
            .Append(kept.Count)
            .ToList();
        var bands = new List<Group>();
        var start = 0;
        foreach (var cut in cuts)
        {
            var g = kept[start];
            for (var i = start + 1; i < cut; i++) g = g.Join(kept[i]);
            bands.Add(g);
            start = cut;
        }
        return bands;
    }

    private sealed record Group(Vector3 min, Vector3 max, float volume, float centreY, Dictionary<Color, float> shown)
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
            // A part's claim on the colour is its volume: a shell (a helmet over a head) outweighs what it covers.
            var size = Vector3.Max(max - min, Vector3.Zero);
            var volume = size.X * size.Y * size.Z;
            return new Group(min, max, volume, (min.Y + max.Y) / 2, new Dictionary<Color, float> { [p.Color] = volume });
        }

        public Group Join(Group o)
        {
            var colors = new Dictionary<Color, float>(shown);
            foreach (var (c, a) in o.shown) colors[c] = colors.GetValueOrDefault(c) + a;
            return new Group(Vector3.Min(min, o.min), Vector3.Max(max, o.max), volume + o.volume, centreY, colors);
        }

        /// <summary>The colour of most of the volume: a mix would blur a side's uniform into its faces.</summary>
        public Color Color => shown.MaxBy(p => p.Value).Key;
    }
}
