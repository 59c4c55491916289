using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Content;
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

    /// <summary>A kind's shot in its model's size and colour, on its side's shot layer.</summary>
    public static Template ForModel(string name, ShotLook look, IReadOnlyDictionary<string, Color> colors, float velocity, Library.unitType side)
    {
        var layer = side == Library.unitType.friendly ? Ground.LayerFriendlyShots : Ground.LayerEnemyShots;
        return Projectile(name, velocity, look.Size, look.Color.Resolve(colors), layer);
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
