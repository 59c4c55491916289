using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>One mesh per primitive shape, made once: every shape is of unit size, centred on its origin
/// (the plane lies flat at y = 0).</summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    public const int Count = 5;
    private readonly Mesh[] _meshes = new Mesh[Count];

    public ShapeMeshes()
    {
        _meshes[(int)Shape.Cube] = GenMeshCube(1, 1, 1);
        _meshes[(int)Shape.Sphere] = GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)Shape.Cylinder] = Centre(GenMeshCylinder(0.5f, 1, 20));
        _meshes[(int)Shape.Cone] = Centre(GenMeshCone(0.5f, 1, 20));
        _meshes[(int)Shape.Plane] = GenMeshPlane(1, 1, 1, 1);
    }

    public ref Mesh this[Shape s] => ref _meshes[(int)s];

    /// <summary>Raylib builds cylinders and cones standing on the origin; ours are centred.</summary>
    private static Mesh Centre(Mesh m)
    {
        var v = m.Vertices;
        for (var i = 0; i < m.VertexCount; i++) v[i * 3 + 1] -= 0.5f;
        UpdateMeshBuffer(m, 0, v, m.VertexCount * 3 * sizeof(float), 0);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) UnloadMesh(m);
    }
}
