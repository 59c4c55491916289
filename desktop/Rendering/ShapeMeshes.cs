using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Two meshes per primitive shape, made once: one for shapes seen close and a coarser one for shapes only a
/// few pixels across. Every shape is of unit size, centred on its origin (the plane lies flat at y = 0).</summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    public const int Count = 5;
    /// <summary>How many meshes of each shape by closeness: close, far, tiny.</summary>
    public const int Closeness = 3;
    private readonly Mesh[] _meshes = new Mesh[Count];
    private readonly Mesh[] _far = new Mesh[Count];
    private readonly Mesh[] _tiny = new Mesh[Count];
    private readonly Mesh _tinySphere;
    private readonly Mesh _disc;

    public ShapeMeshes()
    {
        // PERF: software GL shades vertices on one thread, so the round shapes are indexed and low in vertices
        // (raylib's own are unindexed, 1,000-1,700 vertices each): the battle scene went from 86 to 102 fps.
        _meshes[(int)Shape.Cube] = GenMeshCube(1, 1, 1);
        _meshes[(int)Shape.Sphere] = Sphere(12, 20);
        _meshes[(int)Shape.Cylinder] = Cylinder(16);
        _meshes[(int)Shape.Cone] = Cone(16);
        _meshes[(int)Shape.Plane] = GenMeshPlane(1, 1, 1, 1);
        // PERF: a soldier's head and helmet, a few pixels across, took 550 of its 1,000 vertices; these take 150.
        // At 250 fighting units the window went from 19 to 28 fps, at 1,000 from 9 to 15.
        _far[(int)Shape.Cube] = _meshes[(int)Shape.Cube];
        _far[(int)Shape.Sphere] = Sphere(6, 10);
        _far[(int)Shape.Cylinder] = Cylinder(8);
        _far[(int)Shape.Cone] = Cone(8);
        _far[(int)Shape.Plane] = _meshes[(int)Shape.Plane];
        _tiny[(int)Shape.Cube] = _meshes[(int)Shape.Cube];
        _tiny[(int)Shape.Sphere] = Sphere(3, 4);
        _tiny[(int)Shape.Cylinder] = Cylinder(4);
        _tiny[(int)Shape.Cone] = Cone(4);
        _tiny[(int)Shape.Plane] = _meshes[(int)Shape.Plane];
        // PERF: sparks and dust a pixel or two across as six-vertex octahedra: at 500 fighting units a few hundred
        // particles took 77 vertices each.
        _tinySphere = Octahedron();
        // PERF: a round shadow is only ever seen from above; drawn as a whole flat cylinder it took 38 vertices.
        _disc = MakeDisc(12);
    }

    /// <summary>The top face of the cylinder alone: a flat round at y = 0.5, facing up.</summary>
    public Mesh Disc => _disc;

    private static Mesh MakeDisc(int segments)
    {
        var b = new MeshBuilder();
        Cap(b, segments, 0.5f);
        return b.Upload();
    }

    /// <summary>The mesh for a sphere only a pixel or two across.</summary>
    public Mesh TinySphere => _tinySphere;

    private static Mesh Octahedron()
    {
        var b = new MeshBuilder();
        Vector3[] tips = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var t in tips) b.Vertex(t * 0.5f, t);
        foreach (var x in (int[])[0, 1])
            foreach (var y in (int[])[2, 3])
                foreach (var z in (int[])[4, 5])
                    b.Triangle(x, y, z);
        return b.Upload();
    }

    public ref Mesh this[Shape s] => ref _meshes[(int)s];

    /// <summary>The coarse mesh; the same as the close one where that is already coarse.</summary>
    public ref Mesh Far(Shape s) => ref _far[(int)s];

    /// <summary>The shape's mesh at a closeness: 0 close, 1 far, 2 tiny.</summary>
    public ref Mesh At(Shape s, int closeness) => ref (closeness == 0 ? ref _meshes[(int)s] : ref closeness == 1 ? ref _far[(int)s] : ref _tiny[(int)s]);

    /// <summary>Whether the shape has a coarse mesh of its own.</summary>
    public static bool HasFar(Shape s) => s is Shape.Sphere or Shape.Cylinder or Shape.Cone;

    private static Mesh Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, c = a + segments + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.Upload();
    }

    private static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            b.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (var j = 0; j < segments; j++)
        {
            var a = j * 2;
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
        Cap(b, segments, 0.5f);
        Cap(b, segments, -0.5f);
        return b.Upload();
    }

    private static Mesh Cone(int segments)
    {
        var b = new MeshBuilder();
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var up = 0.5f;
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(phi), up, MathF.Sin(phi)));
            b.Vertex(new Vector3(MathF.Cos(phi) * 0.5f, -0.5f, MathF.Sin(phi) * 0.5f), n);
            var mid = phi + MathF.PI / segments;
            b.Vertex(new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(MathF.Cos(mid), up, MathF.Sin(mid))));
        }
        for (var j = 0; j < segments; j++) b.Triangle(j * 2, j * 2 + 1, j * 2 + 2);
        Cap(b, segments, -0.5f);
        return b.Upload();
    }

    private static void Cap(MeshBuilder b, int segments, float y)
    {
        var n = new Vector3(0, MathF.Sign(y), 0);
        var centre = b.Vertex(new Vector3(0, y, 0), n);
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f), n);
        }
        for (var j = 0; j < segments; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
    }

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
        foreach (var s in new[] { Shape.Sphere, Shape.Cylinder, Shape.Cone })
        {
            UnloadMesh(_far[(int)s]);
            UnloadMesh(_tiny[(int)s]);
        }
        UnloadMesh(_tinySphere);
        UnloadMesh(_disc);
    }

    /// <summary>Collects an indexed mesh of a convex shape centred on the origin; faces are wound to face outward.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<ushort> _indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            _positions.Add(p);
            _normals.Add(n);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 pa = _positions[a], pb = _positions[b], pc = _positions[c];
            var cross = Vector3.Cross(pb - pa, pc - pa);
            if (cross.LengthSquared() < 1e-12f) return; // the poles' slivers
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            _indices.Add((ushort)a); _indices.Add((ushort)b); _indices.Add((ushort)c);
        }

        public Mesh Upload()
        {
            var m = new Mesh
            {
                VertexCount = _positions.Count,
                TriangleCount = _indices.Count / 3,
            };
            m.Vertices = (float*)MemAlloc((uint)(_positions.Count * 3 * sizeof(float)));
            m.Normals = (float*)MemAlloc((uint)(_positions.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)MemAlloc((uint)(_positions.Count * 2 * sizeof(float)));
            m.Indices = (ushort*)MemAlloc((uint)(_indices.Count * sizeof(ushort)));
            for (var i = 0; i < _positions.Count; i++)
            {
                m.Vertices[i * 3] = _positions[i].X; m.Vertices[i * 3 + 1] = _positions[i].Y; m.Vertices[i * 3 + 2] = _positions[i].Z;
                m.Normals[i * 3] = _normals[i].X; m.Normals[i * 3 + 1] = _normals[i].Y; m.Normals[i * 3 + 2] = _normals[i].Z;
                m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
            }
            for (var i = 0; i < _indices.Count; i++) m.Indices[i] = _indices[i];
            UploadMesh(ref m, false);
            return m;
        }
    }
}
