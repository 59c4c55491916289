using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;
using EngineCamera = Trenchfire.Engine.Camera;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Draws the 3D side view: the sky, then every renderer and particle batched by shape into instanced draws.</summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private enum Pass { Opaque, Mirrored, Transparent, Particles }
    private const int PassCount = 4;

    private static readonly Engine.Color DefaultSkyTop = new(96, 150, 214);
    private static readonly Engine.Color DefaultSkyBottom = new(206, 226, 240);

    private readonly LitShader _shader = new();
    private readonly ShapeMeshes _meshes = new();
    private readonly InstanceList[] _lists = new InstanceList[ShapeMeshes.Count * PassCount];
    private readonly World _world;
    private EngineCamera? _camera;
    private int _cameraScene = -2;

    public SceneDrawer(World world, Log log)
    {
        _world = world;
        for (var i = 0; i < _lists.Length; i++) _lists[i] = new InstanceList();
        if (!_shader.valid) log.Warning("The lit shader did not compile; the scene will look flat.");
    }

    /// <summary>The raylib camera of the last frame drawn, for projecting world texts and bars.</summary>
    public Camera3D camera3D { get; private set; }
    public bool hasCamera { get; private set; }
    /// <summary>Instances drawn in the last frame (renderers plus particles).</summary>
    public int instanceCount { get; private set; }

    public void Draw(int width, int height)
    {
        var cam = FindCamera();
        hasCamera = cam is not null;
        var top = cam?.skyTop ?? DefaultSkyTop;
        var bottom = cam?.skyBottom ?? DefaultSkyBottom;
        DrawRectangleGradientV(0, 0, width, height, Convert.ToRay(top), Convert.ToRay(bottom));
        if (cam is null) { instanceCount = 0; return; }

        var pos = cam.transform.position;
        var target = cam.target;
        if (Vector3.DistanceSquared(pos, target) < 1e-8f) target = pos + cam.transform.forward;
        var up = MathF.Abs(Vector3.Normalize(target - pos).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var c3 = new Camera3D(pos, target, up, Math.Clamp(cam.fieldOfView, 1f, 170f), CameraProjection.Perspective);
        camera3D = c3;

        Collect();

        var distance = Vector3.Distance(pos, target);
        var light = cam.lightDirection.LengthSquared() > 0 ? Vector3.Normalize(cam.lightDirection) : new Vector3(0, -1, 0);
        _shader.SetFrame(light, Math.Clamp(cam.ambient, 0f, 1f), Convert.ToVector(top), Convert.ToVector(bottom), pos,
            new Vector2(distance * 1.3f, distance * 5f));

        // A near plane well away from the eye keeps the depth buffer precise across a wide battlefield.
        Rlgl.SetClipPlanes(Math.Max(0.05, distance * 0.01), Math.Max(1000.0, distance * 40));
        BeginMode3D(c3);
        var material = _shader.material;
        _shader.SetEmissive(0);
        DrawPass(Pass.Opaque, material);
        // Mirrored transforms flip the winding, so their outsides face the other way.
        Rlgl.SetCullFace(0);
        DrawPass(Pass.Mirrored, material);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthMask();
        DrawPass(Pass.Transparent, material);
        _shader.SetEmissive(0.55f);
        DrawPass(Pass.Particles, material);
        _shader.SetEmissive(0);
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    private void DrawPass(Pass pass, Material material)
    {
        for (var s = 0; s < ShapeMeshes.Count; s++)
        {
            var list = _lists[s * PassCount + (int)pass];
            if (list.count == 0) continue;
            DrawMeshInstanced(_meshes[(Shape)s], material, list.items, list.count);
        }
    }

    private void Collect()
    {
        foreach (var l in _lists) l.Clear();
        var n = 0;
        foreach (var r in _world.renderers)
        {
            if (!r.isActiveAndEnabled) continue;
            var c = r.drawColor;
            if (c.a == 0) continue;
            var m = r.transform.localToWorldMatrix;
            var pass = c.a < 255 ? Pass.Transparent : m.GetDeterminant() < 0 ? Pass.Mirrored : Pass.Opaque;
            _lists[(int)r.shape * PassCount + (int)pass].Add(m, c);
            n++;
        }
        foreach (var ps in _world.particleSystems)
        {
            if (!ps.gameObject.activeInHierarchy || ps.particleCount == 0) continue;
            var list = _lists[(int)ps.shape * PassCount + (int)Pass.Particles];
            foreach (ref readonly var p in ps.particles)
            {
                var c = ps.ColorOf(p);
                if (c.a == 0 || p.size <= 0) continue;
                var m = Matrix4x4.CreateScale(p.size);
                m.Translation = p.position;
                list.Add(m, c);
                n++;
            }
        }
        instanceCount = n;
    }

    private EngineCamera? FindCamera()
    {
        if (_cameraScene != _world.scenes.buildIndex) { _camera = null; _cameraScene = _world.scenes.buildIndex; }
        if (_camera is { isActiveAndEnabled: true } && !_camera.gameObject.isDestroyed) return _camera;
        _camera = _world.Objects.FindObjectOfType<EngineCamera>();
        return _camera;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
