using System.Numerics;
using System.Runtime.CompilerServices;
using Trenchfire.Content;
using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>A unit model's body and gun in one side's colours, and the few boxes both are drawn from at range; for a
/// vehicle, the upper and lower runs of its track links too.</summary>
public sealed record UnitModel(Model body, Model gun, Model distant, Model? upperLinks = null, Model? lowerLinks = null);

/// <summary>Makes the models of content/looks.json, once per model and side, shared by every unit that wears them.</summary>
public static class UnitModels
{
    // PERF: a unit drawn as fifteen separate primitives cost the software GL a fixed price per instance; as two
    // models, the body and the recoiling gun, the whole field of 250 fighting units went from 16 to 28 fps, of 1,000
    // from 12 to 16.
    // Keyed by the loaded look itself, so content loaded again (a test's edited copy) never meets a stale model.
    private static readonly ConditionalWeakTable<ModelLook, UnitModel?[]> Made = new();

    public static UnitModel Of(string name, ModelLook look, Palettes palettes, Library.unitType side, SideColours sides)
    {
        // One slot per side and per side-colour set.
        var bySide = Made.GetValue(look, _ => new UnitModel?[4]);
        var safe = sides.ColourBlind;
        var slot = (int)side + (safe ? 2 : 0);
        lock (bySide)
        {
            if (bySide[slot] is { } made) return made;
            var colors = sides.Palette(palettes.Of(side), side);
            var parts = Parts(look.Body, colors);
            if (safe && side == Library.unitType.enemy && Crest(look.Body, colors) is { } crest) parts.Add(crest);
            var tag = safe ? "/safe" : "";
            // The field is watched from the front and above, so nobody sees a unit's underside or far side.
            var facing = side == Library.unitType.friendly ? UnitTemplates.FacingEnemy : UnitTemplates.FacingPlayer;
            var body = new Model($"{name}/{side}{tag}", parts) { HiddenSides = Model.SidesHiddenFromFront(facing) };
            var gun = new Model($"{name}/{side}{tag}/gun", Parts(look.Gun, colors));
            var (upper, lower) = look.Tracks is { } t
                ? (new Model($"{name}/{side}{tag}/upper", Links(t, t.Upper, colors)), new Model($"{name}/{side}{tag}/lower", Links(t, t.Lower, colors)))
                : ((Model?)null, (Model?)null);
            made = new UnitModel(body, gun, DistantModel.Of(body, [(gun, look.GunAt)]), upper, lower);
            bySide[slot] = made;
            return made;
        }
    }

    /// <summary>A fin standing along the top of the model's highest part (the helmet, a turret): with the
    /// colour-blind-safe sides the enemy differs in outline too, not only in colour.</summary>
    public static ModelPart? Crest(IReadOnlyList<PartLook> parts, IReadOnlyDictionary<string, Color> colors)
    {
        PartLook? top = null;
        foreach (var p in parts)
            if (top is null || p.At.Y + p.Size.Y / 2 > top.At.Y + top.Size.Y / 2) top = p;
        if (top is null) return null;
        var size = new Vector3(top.Size.X * 0.22f, top.Size.Y * 0.9f, top.Size.Z * 0.85f);
        var at = top.At + new Vector3(0, top.Size.Y / 2 + size.Y * 0.3f, 0);
        var color = colors.TryGetValue("accent", out var c) ? c : SideColours.SafeTheirsDark;
        return new ModelPart("Crest", Shape.Cube, Model.Place(at, size, Quaternion.Identity), color);
    }

    /// <summary>How many links a run holds: as many as fit its length, so that a run moved on by up to one link still
    /// ends within it.</summary>
    public static int LinkCount(TracksLook t) => Math.Max(1, (int)MathF.Floor(t.Length / t.Spacing + 1e-4f));

    /// <summary>The run's links, each given once at z = 0, repeated every spacing from the back of the run.</summary>
    private static List<ModelPart> Links(TracksLook t, IReadOnlyList<PartLook> link, IReadOnlyDictionary<string, Color> colors)
    {
        var one = Parts(link, colors);
        var list = new List<ModelPart>();
        for (var i = 0; i < LinkCount(t); i++)
        {
            var shift = Matrix4x4.CreateTranslation(0, 0, -t.Length / 2 + i * t.Spacing);
            foreach (var p in one) list.Add(p with { Local = p.Local * shift });
        }
        return list;
    }

    private static List<ModelPart> Parts(IReadOnlyList<PartLook> parts, IReadOnlyDictionary<string, Color> colors)
    {
        var list = new List<ModelPart>(parts.Count);
        foreach (var p in parts) list.Add(new ModelPart(p.Name, p.Shape, Model.Place(p.At, p.Size, Turn(p.Turn)), p.Color.Resolve(colors)));
        return list;
    }

    /// <summary>Degrees about x, then y, then z. Only the axes turned enter the product, so a quarter turn is the
    /// exact quaternion of <see cref="Quaternion.CreateFromAxisAngle"/>.</summary>
    public static Quaternion Turn(Vector3 degrees)
    {
        var q = Quaternion.Identity;
        if (degrees.X != 0) q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * (degrees.X / 180f));
        if (degrees.Y != 0) q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (degrees.Y / 180f)) * q;
        if (degrees.Z != 0) q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * (degrees.Z / 180f)) * q;
        return q;
    }
}
