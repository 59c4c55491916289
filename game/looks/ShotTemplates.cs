using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Looks;

/// <summary>Templates of shots and reward pop-ups.</summary>
public static class ShotTemplates
{
    public static readonly Color Gold = new(255, 204, 64);
    public static readonly Color GemCyan = new(90, 230, 250);

    /// <summary>A small bright tracer with a trigger collider, flying at <paramref name="velocity"/>. Spent shots
    /// are kept for the next one fired.</summary>
    public static Template Projectile(string name, float velocity, Vector3 size, Color color, int layer = 0) => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.Tag = "projectile";
        go.Layer = layer;
        var col = go.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = size;
        var shot = go.AddComponent<projectile>();
        shot.velocity = velocity;
        Prims.Add(w, go, "Tracer", Shape.Cube, Vector3.Zero, size, color);
        return go;
    }, pooled: true);

    /// <summary>Colour and size of a kind's shot, by the model that fires it.</summary>
    public static Template ForModel(string name, string model, float velocity, Library.unitType side)
    {
        var friendly = side == Library.unitType.friendly;
        var tracer = friendly ? new Color(255, 236, 140) : new Color(255, 150, 90);
        var layer = friendly ? Ground.LayerFriendlyShots : Ground.LayerEnemyShots;
        return model switch
        {
            "tank" => Projectile(name, velocity, new(0.3f, 0.3f, 0.7f), friendly ? new Color(255, 220, 120) : new Color(255, 128, 64), layer),
            "rocketeer" => Projectile(name, velocity, new(0.22f, 0.22f, 0.8f), new Color(250, 250, 240), layer),
            "grenadier" => Projectile(name, velocity, new(0.24f, 0.24f, 0.24f), new Color(90, 96, 70), layer),
            "sniper" => Projectile(name, velocity, new(0.08f, 0.08f, 0.9f), tracer, layer),
            _ => Projectile(name, velocity, new(0.1f, 0.1f, 0.5f), tracer, layer),
        };
    }

    /// <summary>A rising "+amount": gold for money, cyan for gems.</summary>
    public static Template Popup(string name, Color color) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var text = go.AddComponent<WorldText>();
        text.Text = "+0";
        text.Color = color;
        text.Size = 1.4f;
        go.AddComponent<moneyEarned>().mesh = text;
        return go;
    });
}
