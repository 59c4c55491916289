/*
 * Creates a coloured primitive object; Box is Add with a cube.
 */
using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Looks;

/// <summary>Scenery and props drawn as single shaded primitives.</summary>
public static class Prims
{
    public static GameObject Box(World w, GameObject? parent, string name, Vector3 pos, Vector3 size, Color c) => Add(w, parent, name, Shape.Cube, pos, size, c);

    public static GameObject Add(World w, GameObject? parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c)
    {
        // Without a parent the object is created directly in the world; with one, pos and size are
        // relative to that parent, so its scale and rotation affect them too.
        var go = parent is null ? w.CreateObject(name) : parent.AddChild(name);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = c;
        return go;
    }
}
