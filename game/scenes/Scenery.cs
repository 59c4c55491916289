using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>The props and weather a theme names, built from primitives and particles. Each kind knows where it
/// stands (behind the field, beside the road, in the sky) and its usual colour; a theme says how many.</summary>
public static class Scenery
{
    /// <summary>Where a prop kind stands.</summary>
    private enum Band { Back, Near, Sky }

    /// <summary>
    /// The builder receives the world, the parent object, a size factor and the final colour. The
    /// colour function is the fallback for a prop that names no colour of its own.
    /// </summary>
    private sealed record PropKind(Band band, Action<World, GameObject, float, Color> build, Func<ThemeLook, Color> colour);

    private static readonly Color Wood = new(96, 70, 46);
    private static readonly Color Snow = new(240, 244, 250);

    private static readonly Dictionary<string, PropKind> Kinds = new()
    {
        ["broadleaf"] = new(Band.Back, Broadleaf, t => t.Foliage),
        ["pine"] = new(Band.Back, (w, go, k, c) => Pine(w, go, k, c, snowy: false), t => t.Foliage),
        ["snowyPine"] = new(Band.Back, (w, go, k, c) => Pine(w, go, k, c, snowy: true), t => t.Foliage),
        ["palm"] = new(Band.Back, Palm, t => t.Foliage),
        ["cactus"] = new(Band.Back, Cactus, t => t.Foliage),
        ["deadTree"] = new(Band.Back, DeadTree, _ => new Color(66, 56, 48)),
        ["chimney"] = new(Band.Back, Chimney, _ => new Color(120, 84, 70)),
        ["ruin"] = new(Band.Back, Ruin, _ => new Color(150, 140, 128)),
        ["burning"] = new(Band.Back, Burning, _ => new Color(74, 66, 60)),
        ["bush"] = new(Band.Near, Bush, t => t.Foliage.Shade(1.1f)),
        ["rock"] = new(Band.Near, Rock, t => t.Hills.Shade(0.7f)),
        ["reeds"] = new(Band.Near, Reeds, t => t.Foliage.Shade(1.2f)),
        ["haystack"] = new(Band.Near, Haystack, _ => new Color(206, 172, 92)),
        ["fence"] = new(Band.Near, Fence, _ => new Color(120, 90, 60)),
        ["crater"] = new(Band.Near, Crater, t => t.Dirt.Shade(0.55f)),
        ["tankTrap"] = new(Band.Near, TankTrap, _ => new Color(70, 70, 74)),
        ["wreck"] = new(Band.Near, Wreck, _ => new Color(64, 60, 56)),
        ["pool"] = new(Band.Near, Pool, _ => new Color(70, 130, 168)),
        ["cloud"] = new(Band.Sky, Cloud, _ => new Color(250, 250, 252)),
        ["star"] = new(Band.Sky, Star, _ => new Color(255, 255, 240)),
        ["moon"] = new(Band.Sky, Moon, _ => new Color(236, 236, 220)),
        ["sun"] = new(Band.Sky, Sun, _ => new Color(255, 236, 170)),
    };

    /// <summary>How each weather moves: where it starts (height band over the field), which way and how fast it goes,
    /// how long a particle lives, and the pull on it.</summary>
    private sealed record WeatherKind(float low, float high, Vector3 heading, float spread, float speedMin, float speedMax, float life, Vector3 gravity, Vector3 stretch);

    /// <summary>
    /// Speed, life and height belong together: rain lives 1.3 seconds at 24 to 30 units a second,
    /// so it covers about 31 to 39 units, roughly its 32-unit band. Changing one without the others
    /// makes drops vanish high up or run on below the ground.
    /// </summary>
    private static readonly Dictionary<string, WeatherKind> Weathers = new()
    {
        ["rain"] = new(0, 32, new(0.06f, -1, 0), 2, 24, 30, 1.3f, Vector3.Zero, new(1, 9, 1)),
        ["snow"] = new(0, 32, new(0.15f, -1, 0), 25, 1.5f, 2.6f, 13, new(0.1f, 0, 0), Vector3.One),
        ["blizzard"] = new(0, 30, new(1, -0.35f, 0), 12, 9, 14, 6, Vector3.Zero, new(4, 1, 1)),
        ["dust"] = new(0, 9, new(1, 0.05f, 0), 10, 6, 10, 6, Vector3.Zero, new(5, 0.6f, 1)),
        ["ash"] = new(0, 30, new(0.3f, -1, 0), 35, 0.8f, 1.6f, 16, Vector3.Zero, Vector3.One),
        ["leaves"] = new(0, 26, new(0.6f, -1, 0), 40, 1.2f, 2.2f, 12, Vector3.Zero, new(1.4f, 0.4f, 1)),
        ["fireflies"] = new(0.4f, 4, Vector3.UnitY, 180, 0.15f, 0.5f, 4, Vector3.Zero, Vector3.One),
        ["embers"] = new(0, 3, Vector3.UnitY, 30, 1, 2.6f, 6, new(0.25f, 0.2f, 0), Vector3.One),
    };

    /// <summary>The kinds built here: those content's <see cref="LookRules.PropKinds"/> names.</summary>
    public static IReadOnlyCollection<string> PropKinds => Kinds.Keys;

    /// <summary>A kind standing behind the field, drawn with the odds of the theme's counts; null when nothing does.</summary>
    public static string? BackKind(ThemeLook theme, Random rng)
    {
        var total = 0;
        foreach (var p in theme.Props) if (StandsBehind(p)) total += p.Count;
        if (total == 0) return null;
        var pick = rng.Next(total);
        foreach (var p in theme.Props)
        {
            if (!StandsBehind(p)) continue;
            if (pick < p.Count) return p.Kind;
            pick -= p.Count;
        }
        return null;
    }

    private static bool StandsBehind(PropLook p) => p.Count > 0 && Kinds.TryGetValue(p.Kind, out var k) && k.band == Band.Back;

    /// <summary>The weathers built here: those content's <see cref="LookRules.WeatherKinds"/> names.</summary>
    public static IReadOnlyCollection<string> WeatherKinds => Weathers.Keys;
    /// <summary>Left and right, the field's props and weather reach this far: the panning view and the overview both
    /// end inside it.</summary>
    private const float Reach = 140;

    /// <summary>The theme's props, each kind's count times <paramref name="density"/> (the quality level's share of
    /// scenery; sun and moon always stand), placed by <paramref name="rng"/>.</summary>
    public static void Place(World w, ThemeLook theme, Random rng, float density)
    {
        foreach (var p in theme.Props)
        {
            var kind = Kinds[p.Kind];
            var single = p.Kind is "sun" or "moon";
            var n = single ? p.Count : (int)MathF.Round(p.Count * density);
            var colour = p.Color ?? kind.colour(theme);
            for (var i = 0; i < n; i++)
            {
                // Spread evenly across the width, jittered, so that no stretch of the field is bare.
                var x = -Reach + (i + (float)rng.NextDouble()) * (2 * Reach / n);
                var z = kind.band switch
                {
                    Band.Back => -16 - 28 * (float)rng.NextDouble(),
                    // Beside the road, off the lane the soldiers walk: behind it, or in front, low enough to see over.
                    Band.Near => rng.NextDouble() < 0.5 ? -6 - 7 * (float)rng.NextDouble() : 11 + 10 * (float)rng.NextDouble(),
                    _ => 0,
                };
                var go = w.CreateObject("Prop " + p.Kind);
                go.Transform.Position = new Vector3(x, 0, z);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, kind.band == Band.Sky ? 0 : (float)rng.NextDouble() * MathF.Tau);
                var k = 0.8f + 0.6f * (float)rng.NextDouble();
                if (kind.band == Band.Sky) go.Transform.Position = SkyPlace(p.Kind, i, n, rng);
                kind.build(w, go, k, colour);
                if (kind.band != Band.Sky && p.Kind is not ("crater" or "pool")) CastShadows(go);
                Renderer.MarkStill(go);
            }
        }
    }

    /// <summary>Marks what stands up of a prop to cast its shape on the ground; a flat part (soot, a puddle) would only
    /// darken itself.</summary>
    public static void CastShadows(GameObject prop)
    {
        var parts = new List<Renderer>();
        prop.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var r in parts)
            if (r.Transform.LocalScale.Y >= MinCastingHeight) r.CastsShadow = true;
    }

    private const float MinCastingHeight = 0.15f;

    /// <summary>How many tufts and worn patches the ground of a whole field has at full ground cover.</summary>
    public const int Tufts = 1600, Patches = 480;

    /// <summary>Tufts of grass (or scrub, or snow-bent stalks: the theme's ground and foliage mixed) and worn or lush
    /// patches over the ground in front of the hills and behind the watcher, off the road: <paramref name="share"/> of
    /// them, those of a smaller share among those of a larger, so a level up adds to the ground rather than moving it.
    /// Placed by a random source of their own, so the rest of the field is the same at every share.</summary>
    public static void GroundCover(World w, ThemeLook theme, int seed, float share)
    {
        if (share <= 0) return;
        var rng = new Random((seed ^ 0x5bd1e995) & 0x7fffffff);
        var cover = w.CreateObject("Ground cover");
        for (var i = 0; i < Patches; i++)
        {
            var x = -Reach + (i + (float)rng.NextDouble()) * (2 * Reach / Patches);
            var z = -44 + 70 * (float)rng.NextDouble();
            var r = 1.5f + 3.5f * (float)rng.NextDouble();
            var kind = rng.Next(3);
            var length = 1.1f + 0.8f * (float)rng.NextDouble();
            var turn = (float)rng.NextDouble() * MathF.PI;
            if (!Kept(i, share)) continue;
            // Worn earth, darker turf or a paler dry stretch, flat just above the ground and under the road.
            var c = kind switch
            {
                0 => Color.Lerp(theme.Ground, theme.Dirt, 0.55f),
                1 => theme.Ground.Shade(0.8f),
                _ => theme.Ground.Shade(1.16f),
            };
            // Each kind a step above the last: overlapping patches of one height fought through each other in stripes.
            var patch = Prims.Add(w, cover, "Patch", Shape.Cylinder, new(x, 0.006f + 0.006f * kind, z), new(2 * r, 0.01f, r * length), c);
            patch.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        }
        var blade = Color.Lerp(theme.Ground, theme.Foliage, 0.6f);
        for (var i = 0; i < Tufts; i++)
        {
            var x = -Reach + (i + (float)rng.NextDouble()) * (2 * Reach / Tufts);
            var z = -40 + 64 * (float)rng.NextDouble();
            if (z > -0.5f && z < 8.5f) z += z < 4 ? -9 : 9;
            var h = 0.35f + 0.4f * (float)rng.NextDouble();
            var c = blade.Shade(0.78f + 0.35f * (float)rng.NextDouble());
            var turn = (float)rng.NextDouble() * MathF.Tau;
            if (!Kept(i, share)) continue;
            var tuft = cover.AddChild("Tuft", new(x, 0, z));
            tuft.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            Part(w, tuft, "Blade", Shape.Cone, new(0, h / 2, 0), new(0.3f, h, 0.22f), c, new(0, 0, 8));
            Part(w, tuft, "Blade", Shape.Cone, new(0.14f, h * 0.35f, 0.05f), new(0.22f, h * 0.7f, 0.18f), c.Shade(0.9f), new(0, 0, -18));
        }
        Renderer.MarkStill(cover);
    }

    /// <summary>Whether the i-th piece of ground cover stands at this share: golden-ratio steps spread the kept ones
    /// evenly along the field at any share.</summary>
    private static bool Kept(int i, float share) => share >= 1 || (i * 0.618034f) % 1f < share;

    /// <summary>The weather's emitter over the whole field, with numbers of its own; null for a theme without.</summary>
    public static ParticleSystem? Weather(World w, WeatherLook? look, int seed)
    {
        if (look is null || look.Rate <= 0) return null;
        var kind = Weathers[look.Kind];
        var go = w.CreateObject("Weather " + look.Kind);
        go.Transform.Position = new Vector3(0, (kind.low + kind.high) / 2, 6);
        go.Transform.Rotation = Toward(kind.heading);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Random = new GameRandom(seed);
        ps.Volume = new Vector3(Reach * 0.55f, (kind.high - kind.low) / 2, 20);
        ps.Rate = look.Rate;
        ps.Lifetime = kind.life;
        ps.MaxParticles = (int)MathF.Ceiling(look.Rate * kind.life * 1.3f) + 1;
        // Half a lifetime's worth at once, so the field does not open on a clear sky.
        ps.Burst = (int)(look.Rate * kind.life * 0.5f);
        ps.Duration = float.PositiveInfinity;
        ps.SpeedMin = kind.speedMin;
        ps.SpeedMax = kind.speedMax;
        ps.Spread = kind.spread;
        ps.StartSize = look.Size;
        ps.EndSize = look.Size * 0.8f;
        ps.StartColor = look.Color;
        ps.EndColor = look.Color.WithAlpha((byte)0);
        ps.Gravity = kind.gravity;
        ps.Stretch = kind.stretch;
        ps.Shape = look.Kind is "rain" or "leaves" ? Shape.Cube : Shape.Sphere;
        ps.Play();
        return ps;
    }

    /// <summary>The turn that points an object's forward (+z) along <paramref name="heading"/>.</summary>
    private static Quaternion Toward(Vector3 heading)
    {
        // The heading need not have unit length, but it must not be zero, since normalising that
        // gives NaN.
        var d = Vector3.Normalize(heading);
        var axis = Vector3.Cross(Vector3.UnitZ, d);
        var dot = Vector3.Dot(Vector3.UnitZ, d);
        // When the heading is nearly parallel to +z the cross product is too short to serve as an
        // axis. The same direction needs no turn; the opposite one takes a half turn about y.
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Heading straight up gives a dot of 0 and so a quarter turn about -x, which carries +z to
        // +y. The clamp keeps a rounding error just past 1 from making Acos return NaN.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1, 1)));
    }

    /// <summary>
    /// Clouds share out a 320-unit span in slots, so four of them get 80 units each, starting at
    /// -160. Stars scatter freely from -230 to 230. Moons and suns use fixed spots and no random
    /// draws, with any further ones 12 units along; the last arm serves the sun.
    /// </summary>
    private static Vector3 SkyPlace(string kind, int i, int n, Random rng) => kind switch
    {
        "cloud" => new(-Reach - 20 + (i + (float)rng.NextDouble()) * (2 * Reach + 40) / n, 44 + 14 * (float)rng.NextDouble(), -90 - 10 * (float)rng.NextDouble()),
        "star" => new(-230 + 460 * (float)rng.NextDouble(), 30 + 70 * (float)rng.NextDouble(), -150),
        "moon" => new(34 + 12 * i, 44, -150),
        _ => new(-58 + 12 * i, 46, -160),
    };

    /// <summary>
    /// Adds one primitive under the prop, with its place relative to the parent. The turn is in
    /// degrees as pitch, yaw and roll in x, y and z, with roll applied first and yaw last; leaving
    /// it out keeps the rotation Prims.Add gave.
    /// </summary>
    private static GameObject Part(World w, GameObject go, string name, Shape shape, Vector3 at, Vector3 size, Color c, Vector3 turn = default)
    {
        var part = Prims.Add(w, go, name, shape, at, size, c);
        if (turn != Vector3.Zero)
            part.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn.Y * MathF.PI / 180, turn.X * MathF.PI / 180, turn.Z * MathF.PI / 180);
        return part;
    }

    /// <summary>
    /// As in the other builders, a part's centre height is half its own height when it stands on
    /// the ground: the trunk is 3.2k tall and centred at 1.6k. Three overlapping crowns in slightly
    /// different shades break up the round outline.
    /// </summary>
    private static void Broadleaf(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Trunk", Shape.Cylinder, new(0, 1.6f * k, 0), new(0.6f * k, 3.2f * k, 0.6f * k), Wood);
        Part(w, go, "Crown", Shape.Sphere, new(0, 4.4f * k, 0), new(4.4f * k, 3.8f * k, 4.4f * k), c);
        Part(w, go, "Crown", Shape.Sphere, new(-1.2f * k, 3.8f * k, 0.6f * k), new(2.8f * k, 2.4f * k, 2.8f * k), c.Shade(0.9f));
        Part(w, go, "Crown", Shape.Sphere, new(0.9f * k, 5.4f * k, -0.3f * k), new(2.6f * k, 2.2f * k, 2.6f * k), c.Shade(1.15f));
    }

    /// <summary>
    /// Serves both pine kinds. The upper snow cone ends at 7.6k + 0.85k = 8.45k, just over the
    /// green top's 8.4k, so the tip shows white; shrinking it would let the green poke through.
    /// </summary>
    private static void Pine(World w, GameObject go, float k, Color c, bool snowy)
    {
        Part(w, go, "Trunk", Shape.Cylinder, new(0, 1.5f * k, 0), new(0.6f * k, 3 * k, 0.6f * k), Wood);
        Part(w, go, "Crown", Shape.Cone, new(0, 4.5f * k, 0), new(3.6f * k, 5 * k, 3.6f * k), c);
        Part(w, go, "Top", Shape.Cone, new(0, 6.6f * k, 0), new(2.6f * k, 3.6f * k, 2.6f * k), c.Shade(1.15f));
        if (!snowy) return;
        Part(w, go, "Snow", Shape.Cone, new(0, 7.6f * k, 0), new(1.5f * k, 1.7f * k, 1.5f * k), Snow);
        Part(w, go, "Snow", Shape.Cone, new(0, 5.3f * k, 0), new(2.9f * k, 1.2f * k, 2.9f * k), Snow.Shade(0.95f));
    }

    private static void Palm(World w, GameObject go, float k, Color c)
    {
        var bark = new Color(140, 110, 74);
        // Trunk pieces are 2.2k tall but 2k apart, so they overlap and leave no gaps as the palm
        // leans further, from 6 to 15 degrees.
        for (var i = 0; i < 4; i++)
            Part(w, go, "Trunk", Shape.Cylinder, new(0.25f * i * k, (1 + 2 * i) * k, 0), new(0.5f * k, 2.2f * k, 0.5f * k), bark.Shade(1 - 0.06f * i), new(0, 0, -6 - 3 * i));
        var top = new Vector3(0.8f * k, 8 * k, 0);
        // Six fronds on a ring, 60 degrees apart. The yaw is negative because a positive turn
        // about y swings +x towards -z, while the ring's angle runs towards +z. The roll of -22
        // droops the outer ends.
        for (var i = 0; i < 6; i++)
            Part(w, go, "Frond", Shape.Sphere, top + new Vector3(MathF.Cos(i * MathF.Tau / 6) * 1.7f * k, -0.4f * k, MathF.Sin(i * MathF.Tau / 6) * 1.7f * k),
                new(3.6f * k, 0.35f * k, 1.1f * k), c.Shade(0.9f + 0.05f * (i % 3)), new(0, -i * 60, -22));
        Part(w, go, "Nuts", Shape.Sphere, top + new Vector3(0, -0.5f * k, 0), new(0.9f * k, 0.7f * k, 0.9f * k), new Color(110, 80, 44));
    }

    private static void Cactus(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Stem", Shape.Cylinder, new(0, 1.8f * k, 0), new(0.8f * k, 3.6f * k, 0.8f * k), c);
        Part(w, go, "Top", Shape.Sphere, new(0, 3.6f * k, 0), new(0.8f * k, 0.6f * k, 0.8f * k), c);
        // An arm is two cylinders: one laid flat by a 90-degree roll, running from inside the
        // stem, and an upright one rising from its outer end.
        Part(w, go, "ArmL", Shape.Cylinder, new(-0.7f * k, 1.6f * k, 0), new(0.5f * k, 0.9f * k, 0.5f * k), c.Shade(0.92f), new(0, 0, 90));
        Part(w, go, "ArmL", Shape.Cylinder, new(-1.1f * k, 2.3f * k, 0), new(0.5f * k, 1.5f * k, 0.5f * k), c.Shade(0.92f));
        Part(w, go, "ArmR", Shape.Cylinder, new(0.6f * k, 2.2f * k, 0), new(0.45f * k, 0.7f * k, 0.45f * k), c.Shade(1.08f), new(0, 0, 90));
        Part(w, go, "ArmR", Shape.Cylinder, new(0.9f * k, 2.8f * k, 0), new(0.45f * k, 1.2f * k, 0.45f * k), c.Shade(1.08f));
    }

    private static void DeadTree(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Trunk", Shape.Cylinder, new(0, 2.4f * k, 0), new(0.55f * k, 4.8f * k, 0.55f * k), c);
        // A positive roll tips the upper end towards -x, so this branch leans left, away from the
        // trunk, and the next leans right.
        Part(w, go, "Branch", Shape.Cylinder, new(-0.7f * k, 4.2f * k, 0), new(0.25f * k, 2.2f * k, 0.25f * k), c.Shade(1.1f), new(0, 0, 40));
        Part(w, go, "Branch", Shape.Cylinder, new(0.6f * k, 3.4f * k, 0.2f * k), new(0.22f * k, 1.8f * k, 0.22f * k), c.Shade(0.9f), new(0, 20, -48));
        Part(w, go, "Branch", Shape.Cylinder, new(0.2f * k, 5.2f * k, 0), new(0.16f * k, 1.3f * k, 0.16f * k), c.Shade(1.2f), new(0, 0, -20));
    }

    /// <summary>
    /// The theme's colour reaches just the stack and its band; hall and roof keep their own grey.
    /// Smoke starts at 18k, the top of a stack 18k tall centred at 9k, so the two must change
    /// together.
    /// </summary>
    private static void Chimney(World w, GameObject go, float k, Color c)
    {
        var hall = new Color(96, 92, 88);
        Part(w, go, "Hall", Shape.Cube, new(0, 3 * k, 0), new(9 * k, 6 * k, 6 * k), hall);
        Part(w, go, "Roof", Shape.Cube, new(0, 6.3f * k, 0), new(9.4f * k, 0.6f * k, 6.4f * k), hall.Shade(0.7f));
        Part(w, go, "Stack", Shape.Cylinder, new(2.6f * k, 9 * k, 0), new(1.4f * k, 18 * k, 1.4f * k), c);
        Part(w, go, "Band", Shape.Cylinder, new(2.6f * k, 16.5f * k, 0), new(1.6f * k, 0.6f * k, 1.6f * k), c.Shade(0.6f));
        Smoke(go, new Vector3(2.6f * k, 18 * k, 0), 1.4f, new Color(70, 66, 64, 170));
    }

    private static void Burning(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Rubble", Shape.Sphere, new(0, 0.3f * k, 0), new(3.4f * k, 1.1f * k, 2.4f * k), c);
        Part(w, go, "Rubble", Shape.Cube, new(0.8f * k, 0.5f * k, 0.3f * k), new(1.2f * k, 0.9f * k, 1 * k), c.Shade(1.2f), new(10, 35, 15));
        // The glow keeps a fixed orange whatever colour the theme gives the rubble.
        Part(w, go, "Glow", Shape.Sphere, new(-0.4f * k, 0.7f * k, 0.5f * k), new(0.9f * k, 0.6f * k, 0.9f * k), new Color(255, 128, 40));
        Smoke(go, new Vector3(0, 1.2f * k, 0), 1.1f, new Color(46, 42, 40, 190));
    }

    /// <summary>A slow column of smoke, drifting with the wind; a handful of particles.</summary>
    private static void Smoke(GameObject go, Vector3 at, float size, Color c)
    {
        var smoke = go.AddChild("Smoke");
        smoke.Transform.LocalPosition = at;
        // Sets the world rotation, not the local one, so smoke leans towards +x however the prop
        // beneath it was turned.
        smoke.Transform.Rotation = Toward(new Vector3(0.3f, 1, 0));
        var ps = smoke.AddComponent<ParticleSystem>();
        // Seeded from the world x, so a prop at the same place smokes the same way each time. The
        // parent must already be in position.
        ps.Random = new GameRandom((int)(smoke.Transform.Position.X * 131));
        // At 6 a second living 6 seconds, about 36 particles are alive in the long run, which fits
        // under 40. The burst of 20 gives a column from the start.
        ps.MaxParticles = 40;
        ps.Burst = 20;
        ps.Rate = 6;
        ps.Duration = float.PositiveInfinity;
        ps.Lifetime = 6;
        ps.SpeedMin = 1; ps.SpeedMax = 2;
        ps.Spread = 14;
        // Puffs grow to 3.2 times their size while they fade, from 1.4 to about 4.5 for a chimney.
        // The size does not follow the prop's k.
        ps.StartSize = size; ps.EndSize = size * 3.2f;
        ps.StartColor = c;
        ps.EndColor = new Color(120, 116, 112, 0);
        ps.Gravity = new Vector3(0.3f, 0.1f, 0);
        ps.Shape = Shape.Sphere;
        ps.Play();
    }

    private static void Ruin(World w, GameObject go, float k, Color c)
    {
        // A house's front wall with its windows blown out: uneven piers and a lintel left standing.
        float[] heights = { 5.5f, 3.2f, 6.8f, 2.2f };
        for (var i = 0; i < heights.Length; i++)
            Part(w, go, "Wall", Shape.Cube, new((-3 + 2 * i) * k, heights[i] / 2 * k, 0), new(1.4f * k, heights[i] * k, 0.8f * k), c.Shade(0.9f + 0.06f * i));
        // Spans the first two piers, from -3.7k to -0.3k, with its top at 5.5k level with the
        // first pier. Changing those pier heights or their spacing means moving it as well.
        Part(w, go, "Lintel", Shape.Cube, new(-2 * k, 5.2f * k, 0), new(3.4f * k, 0.6f * k, 0.8f * k), c.Shade(0.8f));
        Part(w, go, "Rubble", Shape.Sphere, new(1.5f * k, 0.3f * k, 1.2f * k), new(3 * k, 0.9f * k, 1.8f * k), c.Shade(0.7f));
        Part(w, go, "Beam", Shape.Cube, new(0.5f * k, 1.4f * k, 0.9f * k), new(0.3f * k, 0.3f * k, 4 * k), new Color(56, 44, 34), new(0, 70, 25));
    }

    private static void Bush(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Leaves", Shape.Sphere, new(0, 0.5f * k, 0), new(1.8f * k, 1.2f * k, 1.6f * k), c);
        Part(w, go, "Leaves", Shape.Sphere, new(0.8f * k, 0.4f * k, 0.3f * k), new(1.2f * k, 0.9f * k, 1.1f * k), c.Shade(0.88f));
    }

    private static void Rock(World w, GameObject go, float k, Color c)
    {
        // Centred lower than half its height, so the stone's underside is sunk 0.2k into the
        // ground and it does not seem to balance on a point.
        Part(w, go, "Stone", Shape.Sphere, new(0, 0.35f * k, 0), new(1.8f * k, 1.1f * k, 1.4f * k), c);
        Part(w, go, "Stone", Shape.Cube, new(0.9f * k, 0.25f * k, 0.4f * k), new(0.8f * k, 0.6f * k, 0.7f * k), c.Shade(1.12f), new(12, 30, 8));
    }

    private static void Reeds(World w, GameObject go, float k, Color c)
    {
        for (var i = 0; i < 6; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, scatter the stalks around the clump
            // without lining them up.
            var a = i * 2.4f;
            var h = (1.1f + 0.25f * (i % 3)) * k;
            var at = new Vector3(MathF.Cos(a) * 0.5f * k, h / 2, MathF.Sin(a) * 0.4f * k);
            // Heights cycle through 1.1k, 1.35k and 1.6k, and the lean fans from -10 to 10 degrees
            // across the six stalks. Every second stalk gets a head at its top.
            Part(w, go, "Stalk", Shape.Cylinder, at, new(0.08f * k, h, 0.08f * k), c, new(0, 0, (i - 2.5f) * 4));
            if (i % 2 == 0) Part(w, go, "Head", Shape.Cylinder, at + new Vector3(0, h / 2, 0), new(0.16f * k, 0.35f * k, 0.16f * k), new Color(110, 80, 50));
        }
    }

    private static void Haystack(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Stack", Shape.Cylinder, new(0, 0.6f * k, 0), new(1.9f * k, 1.2f * k, 1.9f * k), c);
        // The cone's base at 1.15k dips just below the stack's top at 1.2k, so no gap shows
        // between them.
        Part(w, go, "Top", Shape.Cone, new(0, 1.6f * k, 0), new(2 * k, 0.9f * k, 2 * k), c.Shade(1.1f));
    }

    private static void Fence(World w, GameObject go, float k, Color c)
    {
        // Just the length follows k; heights and thicknesses stay fixed, so fences of different
        // lengths are equally high. Posts stand 1.6k apart from -2.4k to 2.4k, and the rails run
        // 0.2k past the end ones.
        for (var i = 0; i < 4; i++) Part(w, go, "Post", Shape.Cube, new((-2.4f + 1.6f * i) * k, 0.55f, 0), new(0.16f, 1.1f, 0.16f), c.Shade(0.85f));
        Part(w, go, "Rail", Shape.Cube, new(0, 0.8f, 0), new(5.2f * k, 0.12f, 0.08f), c);
        Part(w, go, "Rail", Shape.Cube, new(0, 0.42f, 0), new(5.2f * k, 0.12f, 0.08f), c);
    }

    /// <summary>
    /// Width and depth follow k while the heights do not, so a large crater stays as flat as a
    /// small one.
    /// </summary>
    private static void Crater(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Pit", Shape.Sphere, new(0, 0.02f, 0), new(4 * k, 0.1f, 2.6f * k), c);
        Part(w, go, "Rim", Shape.Sphere, new(0, 0.05f, 0), new(4.8f * k, 0.3f, 3.2f * k), c.Shade(1.45f));
    }

    private static void TankTrap(World w, GameObject go, float k, Color c)
    {
        // Three girders crossed at their middles.
        var at = new Vector3(0, 0.6f * k, 0);
        Part(w, go, "Girder", Shape.Cube, at, new(0.16f * k, 1.6f * k, 0.16f * k), c, new(45, 0, 0));
        Part(w, go, "Girder", Shape.Cube, at, new(0.16f * k, 1.6f * k, 0.16f * k), c.Shade(1.1f), new(0, 0, 45));
        Part(w, go, "Girder", Shape.Cube, at, new(1.6f * k, 0.16f * k, 0.16f * k), c.Shade(0.9f), new(0, 45, 0));
    }

    private static void Wreck(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Hull", Shape.Cube, new(0, 0.55f * k, 0), new(3.2f * k, 0.9f * k, 1.8f * k), c, new(0, 0, 6));
        Part(w, go, "Turret", Shape.Cube, new(-0.3f * k, 1.2f * k, 0.1f * k), new(1.4f * k, 0.5f * k, 1.2f * k), c.Shade(0.85f), new(0, 25, 0));
        Part(w, go, "Barrel", Shape.Cylinder, new(0.9f * k, 1.1f * k, 0.6f * k), new(0.14f * k, 1.6f * k, 0.14f * k), c.Shade(0.7f), new(0, 0, 70));
        // A thin dark patch with a fixed height and colour, wider than the hull so that it shows
        // all round.
        Part(w, go, "Soot", Shape.Sphere, new(0, 0.03f, 0), new(4.6f * k, 0.06f, 2.8f * k), new Color(40, 38, 36));
    }

    private static void Pool(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Bank", Shape.Cylinder, new(0, 0.03f, 0), new(6.4f * k, 0.06f, 3.4f * k), new Color(120, 110, 70));
        // The water's top, at 0.09, lies above the bank's at 0.06, so the two faces do not
        // coincide and flicker. Being narrower, it leaves the bank showing as a rim.
        Part(w, go, "Water", Shape.Cylinder, new(0, 0.06f, 0), new(5.6f * k, 0.06f, 2.8f * k), c);
    }

    /// <summary>
    /// Parts are centred on the parent, since SkyPlace has already lifted it. The depth stays fixed
    /// while width and height follow k.
    /// </summary>
    private static void Cloud(World w, GameObject go, float k, Color c)
    {
        Part(w, go, "Cloud", Shape.Sphere, Vector3.Zero, new(26 * k, 6 * k, 8), c);
        Part(w, go, "Cloud", Shape.Sphere, new(-5 * k, 2.5f * k, 1), new(12 * k, 6 * k, 7), c.Shade(1.03f));
    }

    private static void Star(World w, GameObject go, float k, Color c) =>
        Part(w, go, "Star", Shape.Cube, Vector3.Zero, new Vector3(0.35f * k), c);

    /// <summary>
    /// Ignores k, so the moon has the same size in each scene; the sun below does likewise.
    /// </summary>
    private static void Moon(World w, GameObject go, float k, Color c) =>
        Part(w, go, "Moon", Shape.Sphere, Vector3.Zero, new Vector3(10), c);

    private static void Sun(World w, GameObject go, float k, Color c) =>
        Part(w, go, "Sun", Shape.Sphere, Vector3.Zero, new Vector3(12), c);
}
