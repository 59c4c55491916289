/*
 * Bakes a model's many parts into two ready-to-draw meshes, so that drawing a model takes one mesh
 * instead of one per part. The indexer looks the model up in a cache and on a miss runs Merge
 * twice, once over the close shapes and once over the coarse ones. Merge gathers vertices in
 * lists, drops hidden faces, lets Compact shrink the lists, then copies them to native memory and
 * uploads them. The meshes live until Dispose, so a model altered after its first use keeps its
 * old look.
 */
using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;
using Model = Trenchfire.Engine.Model;

namespace Trenchfire.Desktop.Rendering;

/// <summary>One mesh per model, close and far, merged from its parts' shape meshes with each part's colour in its
/// vertices; made the first time the model is drawn.</summary>
internal sealed unsafe class ModelMeshes : IDisposable
{
    private readonly ShapeMeshes _shapes;
    /// <summary>
    /// Keyed by object identity: two models with equal contents still get a pair each.
    /// </summary>
    private readonly Dictionary<Model, (Mesh near, Mesh far)> _made = new(ReferenceEqualityComparer.Instance);

    public ModelMeshes(ShapeMeshes shapes) { _shapes = shapes; }

    public (Mesh near, Mesh far) this[Model model]
    {
        get
        {
            if (_made.TryGetValue(model, out var m)) return m;
            // Stored only once both merges succeed, so a model that throws is tried again at the
            // next lookup.
            m = (Merge(model, far: false), Merge(model, far: true));
            _made[model] = m;
            return m;
        }
    }

    private Mesh Merge(Model model, bool far)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Engine.Color>();
        var indices = new List<int>();
        foreach (var part in model.Parts)
        {
            var shape = far ? _shapes.Far(part.Shape) : _shapes[part.Shape];
            var local = part.Local;
            // Normals need the inverse transpose to stay square to a stretched face: a scale of
            // (2, 1, 1) becomes (0.5, 1, 1). A flattened part has no inverse and falls back to its
            // own matrix.
            var normalMatrix = Matrix4x4.Invert(local, out var inv) ? Matrix4x4.Transpose(inv) : local;
            var first = positions.Count;
            for (var i = 0; i < shape.VertexCount; i++)
            {
                var p = new Vector3(shape.Vertices[i * 3], shape.Vertices[i * 3 + 1], shape.Vertices[i * 3 + 2]);
                var n = new Vector3(shape.Normals[i * 3], shape.Normals[i * 3 + 1], shape.Normals[i * 3 + 2]);
                positions.Add(Vector3.Transform(p, local));
                var tn = Vector3.TransformNormal(n, normalMatrix);
                // A normal crushed to zero length can't be normalized without giving NaN, so the
                // shape's own is kept.
                normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : n);
                colors.Add(part.Color);
            }
            // A part turned inside out by its scale keeps its faces outward.
            var flip = local.GetDeterminant() < 0;
            var count = shape.Indices != null ? shape.TriangleCount * 3 : shape.VertexCount;
            for (var i = 0; i < count; i += 3)
            {
                int a = Index(shape, i), b = Index(shape, i + 1), c = Index(shape, i + 2);
                // Judged by the transformed normals, in model space. The skipped triangle's
                // vertices stay in the lists until Compact.
                if (model.FacesAway(normals[first + a], normals[first + b], normals[first + c])) continue;
                // Swapping two corners reverses the winding: 0, 1, 2 becomes 0, 2, 1.
                if (flip) (b, c) = (c, b);
                indices.Add(first + a); indices.Add(first + b); indices.Add(first + c);
            }
        }
        if (model.HiddenSides.Count > 0) Compact(positions, normals, colors, indices);
        // Checked after compacting, so dropped vertices don't count, and before any native
        // allocation, so throwing leaks nothing.
        if (positions.Count > ushort.MaxValue) throw new InvalidOperationException($"Model '{model.Name}' has {positions.Count} vertices, more than one mesh holds.");

        var m = new Mesh { VertexCount = positions.Count, TriangleCount = indices.Count / 3 };
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        m.Vertices = (float*)MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(positions.Count * 2 * sizeof(float)));
        m.Colors = (byte*)MemAlloc((uint)(positions.Count * 4));
        m.Indices = (ushort*)MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < positions.Count; i++)
        {
            m.Vertices[i * 3] = positions[i].X; m.Vertices[i * 3 + 1] = positions[i].Y; m.Vertices[i * 3 + 2] = positions[i].Z;
            m.Normals[i * 3] = normals[i].X; m.Normals[i * 3 + 1] = normals[i].Y; m.Normals[i * 3 + 2] = normals[i].Z;
            m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            m.Colors[i * 4] = colors[i].R; m.Colors[i * 4 + 1] = colors[i].G; m.Colors[i * 4 + 2] = colors[i].B; m.Colors[i * 4 + 3] = colors[i].A;
        }
        for (var i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// A shape without indices lists its triangles' vertices in order, so the position is the
    /// index.
    /// </summary>
    private static int Index(in Mesh shape, int i) => shape.Indices != null ? shape.Indices[i] : i;

    /// <summary>Drops the vertices no triangle uses: software GL shades every vertex of the range drawn.</summary>
    private static void Compact(List<Vector3> positions, List<Vector3> normals, List<Engine.Color> colors, List<int> indices)
    {
        // Old index to new, -1 while unseen. New numbers follow first use: indices 5, 2, 5 become
        // 0, 1, 0.
        var map = new int[positions.Count];
        Array.Fill(map, -1);
        var (p, n, c) = (new List<Vector3>(), new List<Vector3>(), new List<Engine.Color>());
        for (var i = 0; i < indices.Count; i++)
        {
            var v = indices[i];
            if (map[v] < 0)
            {
                map[v] = p.Count;
                p.Add(positions[v]); n.Add(normals[v]); c.Add(colors[v]);
            }
            indices[i] = map[v];
        }
        // Refilled in place, since Merge goes on with these same lists.
        positions.Clear(); positions.AddRange(p);
        normals.Clear(); normals.AddRange(n);
        colors.Clear(); colors.AddRange(c);
    }

    public void Dispose()
    {
        foreach (var (near, far) in _made.Values) { UnloadMesh(near); UnloadMesh(far); }
        _made.Clear();
    }
}
