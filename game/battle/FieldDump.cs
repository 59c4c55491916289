using System.Numerics;
using System.Text.Json;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Battle;

/// <summary>Adds what stands on the field to the UI dump, so tools and tests can measure the battle's look: the rows of
/// the ground's far edge (above it only sky) and of the lane under the view, and each living unit in view with its
/// side, kind and window rectangle as drawn.</summary>
public sealed class FieldDump : Behaviour
{
    /// <summary>The depth of the ground's far edge; the sky shows only above it.</summary>
    public float groundFarZ = -110;
    public float laneZ = 4;

    private Camera _camera = null!;
    private readonly Front _front = new();
    private Action<Utf8JsonWriter>? _writer;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>()!;
        _writer = Write;
        World.Ui.DumpExtras.Add(_writer);
    }

    protected override void OnDestroy()
    {
        if (_writer is not null) World.Ui.DumpExtras.Remove(_writer);
    }

    private void Write(Utf8JsonWriter w)
    {
        var screen = World.Input.ScreenSize;
        var x = _camera.Transform.Position.X;
        w.WriteStartObject("field");
        if (_camera.WorldToScreen(new Vector3(x, 0, groundFarZ), screen) is { } far) w.WriteNumber("horizon", MathF.Round(far.Y));
        if (_camera.WorldToScreen(new Vector3(x, 0, laneZ), screen) is { } lane) w.WriteNumber("lane", MathF.Round(lane.Y));
        w.WriteStartArray("units");
        _front.Measure(World);
        foreach (var u in _front.units)
        {
            if (Rect(u, screen) is not { } r) continue;
            if (r.X + r.Width < 0 || r.Y + r.Height < 0 || r.X > screen.X || r.Y > screen.Y) continue;
            w.WriteStartObject();
            w.WriteString("side", u.type == Library.unitType.friendly ? "friendly" : "enemy");
            w.WriteString("kind", u.GameObject.Name.StartsWith("enemy_", StringComparison.Ordinal) ? u.GameObject.Name[6..] : u.GameObject.Name);
            w.WriteStartArray("rect");
            w.WriteNumberValue(MathF.Round(r.X)); w.WriteNumberValue(MathF.Round(r.Y));
            w.WriteNumberValue(MathF.Round(r.Width)); w.WriteNumberValue(MathF.Round(r.Height));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // The collider's upright face at the depth the model is drawn at: what a player sees of the unit's size.
    private Engine.Ui.Rect? Rect(battle_ai u, Vector2 screen)
    {
        if (u.GetComponent<BoxCollider>() is not { } box) return null;
        var p = u.Transform.Position;
        var scale = u.Transform.LocalScale;
        var centre = p + box.Center * scale;
        var half = box.Size * scale / 2;
        var z = u.goModel is { } model ? model.Transform.Position.Z : p.Z;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(centre.X + (i % 2 == 0 ? -half.X : half.X), centre.Y + (i < 2 ? -half.Y : half.Y), z);
            // A unit facing along the field shows its collider's depth as its width.
            if (MathF.Abs(half.Z) > MathF.Abs(half.X))
                corner.X = centre.X + (i % 2 == 0 ? -half.Z : half.Z);
            if (_camera.WorldToScreen(corner, screen) is not { } s) return null;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Engine.Ui.Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
