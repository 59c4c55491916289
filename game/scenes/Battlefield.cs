using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Looks;
using Trenchfire.Battle;
using Trenchfire.Content;

namespace Trenchfire.Scenes;

/// <summary>Builds the battlefield: camera, sky, ground, scenery and the two headquarters.</summary>
public static class Battlefield
{
    /// <summary>Depth of a headquarters' collider along the field: what shots and sight meet.</summary>
    public const float HqDepth = 5f;
    /// <summary>The ground's size along the view's depth; it is centred on the field's line.</summary>
    public const float GroundDepth = 600f;

    /// <summary>The field in <paramref name="theme"/>'s look, and a camera that sees all of it (<paramref name="overview"/>)
    /// or pans along it. The scenery is placed by the theme's name and the world's seed, so a seed shows the same field;
    /// <paramref name="density"/> is the share of the theme's props placed (the quality level's, when not given).</summary>
    public static Camera Build(World w, string themeName, ThemeLook theme, bool overview = false, float? density = null)
    {
        var cam = w.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        if (overview)
        {
            cam.Transform.Position = new Vector3(0, 12, 104);
            camera.Target = new Vector3(0, 9, 0);
            camera.FieldOfView = 40;
        }
        else
        {
            // Close enough to read the soldiers; the view pans from our headquarters to theirs.
            cam.Transform.Position = new Vector3(-34, 8.5f, 46);
            camera.Target = new Vector3(-34, 6.5f, 0);
            camera.FieldOfView = 40;
            var pan = cam.AddComponent<Battle.BattleCamera>();
            pan.minX = -34;
            pan.maxX = 34;
            pan.laneZ = BattleArmy.Lane;
            // The far side of a headquarters, with a step of the field beyond it.
            pan.fieldReach = Ground.FieldHalfWidth + 8;
            pan.keepInView = StrikeTemplates.FlightHeight + 1.5f;
        }
        var dump = cam.AddComponent<Battle.FieldDump>();
        dump.groundFarZ = -GroundDepth / 2;
        dump.laneZ = BattleArmy.Lane;
        camera.SkyTop = theme.SkyTop;
        camera.SkyBottom = theme.SkyBottom;
        camera.Ambient = theme.Ambient;
        camera.LightColor = theme.Light.Color;
        camera.LightDirection = Vector3.Normalize(theme.Light.Direction);

        Renderer.MarkStill(Prims.Box(w, null, "Ground", new(0, -0.5f, 0), new(400, 1, GroundDepth), theme.Ground));
        Renderer.MarkStill(Prims.Box(w, null, "Road", new(0, 0.02f, 4), new(2 * Ground.FieldHalfWidth + 10, 0.06f, 7), theme.Dirt));

        var seed = SceneryHash(themeName, w.Seed);
        var rng = new Random(seed & 0x7fffffff);
        for (var i = 0; i < 9; i++)
        {
            var x = -150 + i * 38 + (float)rng.NextDouble() * 12;
            // Peaks and mesas stand taller than rolling hills, and a mesa's flat top shows above the horizon.
            var (y, height) = theme.HillShape switch
            {
                Shape.Cone => (8f, 26 + (float)rng.NextDouble() * 22),
                Shape.Cylinder or Shape.Cube => (0f, 14 + (float)rng.NextDouble() * 12),
                _ => (-4f, 22 + (float)rng.NextDouble() * 14),
            };
            var hill = Prims.Add(w, null, "Hill", theme.HillShape, new(x, y, -70 - (float)rng.NextDouble() * 20), new(60 + (float)rng.NextDouble() * 30, height, 30), theme.Hills.Shade(0.9f + 0.2f * (float)rng.NextDouble()));
            hill.Name = "Hill";
            Renderer.MarkStill(hill);
        }
        Scenery.Place(w, theme, rng, density ?? w.App.Quality.SceneryDensity);
        Scenery.GroundCover(w, theme, seed, w.App.Quality.GroundCover);
        Scenery.Weather(w, theme.Weather, seed);
        foreach (var side in new[] { Library.unitType.friendly, Library.unitType.enemy })
            for (var i = 0; i < 6; i++)
            {
                var bag = Prims.Box(w, null, "Sandbag", new(Ground.TrenchX(side), 0.5f + (i / 3) * 0.9f, -3 + (i % 3) * 3f), new(1.6f, 0.9f, 2.8f), new Color(150, 134, 96));
                Scenery.CastShadows(bag);
                Renderer.MarkStill(bag);
            }
        return camera;
    }

    /// <summary>FNV-1a over the theme's UTF-8 bytes and then the seed's four bytes: the same on every run and machine,
    /// unlike <see cref="string.GetHashCode()"/>, which each process salts.</summary>
    public static int SceneryHash(string themeName, int seed)
    {
        var h = 2166136261u;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(themeName)) h = (h ^ b) * 16777619u;
        for (var i = 0; i < 4; i++) h = (h ^ (byte)(seed >> (8 * i))) * 16777619u;
        return unchecked((int)h);
    }

    /// <summary>A headquarters: bunker, tower, flag and sandbags in the side's colours, with its collider and tag.</summary>
    public static GameObject Headquarters(World w, Library.unitType side)
    {
        var friendly = side == Library.unitType.friendly;
        var x = friendly ? -Ground.FieldHalfWidth : Ground.FieldHalfWidth;
        var main = friendly ? new Color(92, 112, 72) : new Color(112, 104, 100);
        var sides = SideColours.Of(w);
        var accent = friendly ? sides.Ours : sides.Theirs;
        var hq = w.CreateObject(friendly ? "FriendlyBase" : "EnemyBase");
        hq.Tag = friendly ? "friendlyBase" : "enemyBase";
        hq.Layer = friendly ? Ground.LayerFriendly : Ground.LayerEnemy;
        hq.Transform.Position = new Vector3(x, 0, 0);
        hq.AddComponent<Battle.Base>().unitType = side;
        var col = hq.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 5, 0);
        // Shallower than the bunker, so the units that appear at its door stand in front of the wall a shot at the
        // building meets, and an attacker's fire meets them first.
        col.Size = new Vector3(HqDepth, 10, 12);
        var dir = friendly ? 1f : -1f;
        Prims.Add(w, hq, "Bunker", Shape.Cube, new(0, 3, 0), new(12, 6, 12), main);
        Prims.Add(w, hq, "Roof", Shape.Cube, new(0, 6.3f, 0), new(13, 0.6f, 13), main.Shade(0.75f));
        Prims.Add(w, hq, "Stripe", Shape.Cube, new(0, 5.2f, 6.05f), new(12.1f, 0.8f, 0.2f), accent);
        Prims.Add(w, hq, "Door", Shape.Cube, new(dir * 6.05f, 1.8f, 0), new(0.2f, 3.4f, 3), new Color(40, 36, 30));
        for (var i = -1; i <= 1; i += 2)
            Prims.Add(w, hq, "Slit", Shape.Cube, new(i * 3, 3.8f, 6.05f), new(2.2f, 0.6f, 0.2f), new Color(30, 30, 30));
        Prims.Add(w, hq, "Tower", Shape.Cube, new(-dir * 3.5f, 9, -2), new(3.5f, 6, 3.5f), main.Shade(0.9f));
        Prims.Add(w, hq, "TowerTop", Shape.Cube, new(-dir * 3.5f, 12.3f, -2), new(4.4f, 0.6f, 4.4f), main.Shade(0.7f));
        Prims.Add(w, hq, "Pole", Shape.Cylinder, new(-dir * 3.5f, 16, -2), new(0.25f, 7, 0.25f), new Color(200, 200, 200));
        Prims.Add(w, hq, "Flag", Shape.Cube, new(-dir * 3.5f + dir * 1.6f, 18.3f, -2), new(3.2f, 2, 0.1f), accent);
        Prims.Add(w, hq, "Dish", Shape.Cylinder, new(dir * 2.5f, 7.2f, -3), new(2.2f, 0.3f, 2.2f), new Color(170, 170, 170));
        for (var i = 0; i < 5; i++)
            Prims.Add(w, hq, "Sandbag", Shape.Cube, new(dir * 7.5f, 0.5f, -5 + i * 2.5f), new(1.4f, 1, 2.3f), new Color(150, 134, 96));
        Scenery.CastShadows(hq);
        return hq;
    }

    /// <summary>A hidden explosion over a headquarters, shown when it falls.</summary>
    public static GameObject Explosion(World w, Library.unitType side)
    {
        var x = side == Library.unitType.friendly ? -Ground.FieldHalfWidth : Ground.FieldHalfWidth;
        var boom = w.CreateObject(side == Library.unitType.friendly ? "FriendlyBaseExplosion" : "EnemyBaseExplosion");
        boom.Transform.Position = new Vector3(x, 6, 2);
        boom.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit upward
        var fire = boom.AddComponent<ParticleSystem>();
        fire.PlayOnEnable = true;
        fire.MaxParticles = 400;
        fire.Burst = 160;
        fire.Rate = 120;
        fire.Duration = 2.5f;
        fire.Lifetime = 1.4f;
        fire.SpeedMin = 4; fire.SpeedMax = 16;
        fire.Spread = 75;
        fire.StartSize = 2.2f; fire.EndSize = 0.4f;
        fire.StartColor = new Color(255, 196, 72);
        fire.EndColor = new Color(70, 60, 56, 0);
        fire.Gravity = new Vector3(0, -3, 0);
        fire.Shape = Shape.Sphere;
        var smoke = boom.AddChild("Smoke").AddComponent<ParticleSystem>();
        smoke.PlayOnEnable = true;
        smoke.MaxParticles = 300;
        smoke.Burst = 40; smoke.Rate = 60; smoke.Duration = 6;
        smoke.Lifetime = 3; smoke.SpeedMin = 2; smoke.SpeedMax = 6; smoke.Spread = 35;
        smoke.StartSize = 2.5f; smoke.EndSize = 6;
        smoke.StartColor = new Color(60, 58, 56, 220); smoke.EndColor = new Color(120, 120, 120, 0);
        smoke.Gravity = new Vector3(0, 1.5f, 0);
        smoke.Shape = Shape.Sphere;
        boom.SetActive(false);
        return boom;
    }
}
