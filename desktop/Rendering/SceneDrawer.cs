using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;
using EngineCamera = Trenchfire.Engine.Camera;
using Model = Trenchfire.Engine.Model;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Draws the 3D side view: every renderer and particle batched by shape into instanced draws, figures too
/// small for their models as pictures of them and small round particles as flat shapes (one streamed draw each), and
/// the sky behind what the solid scene leaves open.</summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private enum Pass { Opaque, Mirrored, Transparent, Particles }
    private const int PassCount = 4;

    private static readonly Engine.Color DefaultSkyTop = new(96, 150, 214);
    private static readonly Engine.Color DefaultSkyBottom = new(206, 226, 240);

    private readonly LitShader _shader = new();
    private readonly ShapeMeshes _meshes = new();
    private readonly ModelMeshes _models;
    private readonly FigureSprites _sprites = new();
    private readonly ParticleBlobs _blobs = new();
    private readonly InstanceList _one = new();
    // Per model: close opaque, close mirrored, far opaque, far mirrored, cast shadow, fading.
    private readonly Dictionary<Model, InstanceList[]> _modelLists = new(ReferenceEqualityComparer.Instance);
    private static readonly Engine.Color Untinted = new(255, 255, 255);
    /// <summary>A shape whose bounding radius covers fewer pixels than this, or than the quality level's threshold for
    /// models, is drawn with its coarse mesh.</summary>
    // PERF: a dozen stones and cactus stems 10-30 pixels across took as many vertices as 500 figures; a model's round
    // parts already turn coarse under twice the level's threshold.
    private const float FarPixels = 8;
    /// <summary>A round shape covering fewer pixels than this is drawn with the fewest facets: a tuft of grass a few
    /// pixels across shows none.</summary>
    // PERF: at the top level, which draws its scenery every frame, the 3,200 blades of grass took 90,000 vertices.
    private const float TinyShapePixels = 6;
    /// <summary>Just above the road, which lies a little above the ground.</summary>
    private const float ShadowHeight = 0.07f;
    private static readonly Engine.Color Shadow = new(0, 0, 0, 80);
    private static readonly Engine.Color CastShadow = new(0, 0, 0, 110);
    private const int ShadowList = 4, FadingList = 5;
    /// <summary>A model whose reach covers fewer pixels than this casts a round shadow, not its shape.</summary>
    // PERF: at Very High the overview's 1,000 units laid their shapes down as 600,000 vertices a frame (31 ms against
    // High's 8); a soldier there is some 22 pixels across and a tank 35, where the shape's shadow shows as a smudge.
    private const float CastShadowPixels = 48;
    /// <summary>Light coming in flatter than this (its fall over its run) is taken at this slope, so that no shadow
    /// reaches across the whole field.</summary>
    private const float LowestSun = 0.35f;
    // The shadows cast by plain shapes, one list per shape, drawn with the coarse meshes: a silhouette shows no facets.
    private readonly InstanceList[] _castShapes = new InstanceList[ShapeMeshes.Count];
    // Lays what it multiplies flat on the ground along the sun's light.
    private Matrix4x4 _flatten;

    // One list per shape, closeness and pass: [(far * shapes + shape) * passes + pass].
    private readonly InstanceList[] _lists = new InstanceList[ShapeMeshes.Closeness * ShapeMeshes.Count * PassCount];
    // The still scenery's solid shapes and cast shadows, laid out as the lists above, for the still layer.
    private readonly InstanceList[] _stillLists = new InstanceList[ShapeMeshes.Closeness * ShapeMeshes.Count * PassCount];
    private readonly InstanceList[] _stillCast = new InstanceList[ShapeMeshes.Count];
    private readonly StillLayer _still = new();
    private readonly bool _stillAllowed;
    // Whether this frame gathers the still scenery apart, whether it gathered the still parts into their lists, and
    // whether it lays the kept picture of them in.
    private bool _splitStill, _stillGathered, _copyStill;
    // The still picture's key in the last frame: a view that moves every frame is drawn as it is, not pictured.
    private ulong _lastStillKey;
    private StillKey _stillKey;
    private readonly InstanceList _tinyParticles = new();
    private readonly InstanceList _roundShadows = new();
    /// <summary>A round particle whose radius covers fewer pixels than this is drawn as an octahedron.</summary>
    private const float TinyPixels = 4f;
    /// <summary>A particle is a soft blob, so it keeps the coarse mesh until it covers this many pixels.</summary>
    // PERF: the desert's dust, about 350 long motes drawn from the close sphere (1,440 indices each), was 480,000 of
    // the sandbox's 495,000 vertices a frame with one unit on the field; judged by their bulk they are octahedra.
    private const float ParticleNearPixels = 24f;
    private readonly World _world;
    private readonly Vector4[] _planes = new Vector4[4];
    private EngineCamera? _camera;
    private Vector3 _eye, _look;
    // Pixels per world unit at a depth of one unit: a radius r at depth d covers r * _pixelScale / d pixels.
    private float _pixelScale;
    private int _cameraScene = -2;

    public SceneDrawer(World world, Log log, bool keepStillPicture = true)
    {
        _world = world;
        _stillAllowed = keepStillPicture;
        _models = new ModelMeshes(_meshes);
        for (var i = 0; i < _lists.Length; i++) _lists[i] = new InstanceList();
        for (var i = 0; i < _stillLists.Length; i++) _stillLists[i] = new InstanceList();
        for (var i = 0; i < _castShapes.Length; i++) _castShapes[i] = new InstanceList();
        for (var i = 0; i < _stillCast.Length; i++) _stillCast[i] = new InstanceList();
        if (!_shader.Valid) log.Warning("The lit shader did not compile; the scene will look flat.");
    }

    /// <summary>The raylib camera of the last frame drawn, for projecting world texts and bars.</summary>
    public Camera3D Camera3D { get; private set; }
    public bool HasCamera { get; private set; }
    /// <summary>Instances drawn in the last frame (renderers plus particles).</summary>
    public int InstanceCount { get; private set; }
    /// <summary>Times the still scenery's picture has been drawn anew since the start.</summary>
    public long StillRedrawn => _still.Redrawn;
    /// <summary>Models drawn from their few boxes in the last frame.</summary>
    public int DistantCount { get; private set; }

    public void Draw(int width, int height)
    {
        var cam = FindCamera();
        HasCamera = cam is not null;
        var top = cam?.SkyTop ?? DefaultSkyTop;
        var bottom = cam?.SkyBottom ?? DefaultSkyBottom;
        if (cam is null)
        {
            DrawRectangleGradientV(0, 0, width, height, RayConvert.ToRay(top), RayConvert.ToRay(bottom));
            InstanceCount = DistantCount = 0;
            return;
        }

        var view = LookThrough(cam, width, height);
        var lit = new Lighting(cam, top, bottom);
        _sprites.Begin(_look, lit.Direction, lit.Sun, lit.Ambient, lit.SkyBottom);
        var across = Vector3.Normalize(Vector3.Cross(_look, view.Camera.Up));
        _blobs.Begin(new FigureSprite.View(_look, across, Vector3.Cross(across, _look)), lit.Direction, lit.Sun, lit.Ambient, lit.SkyBottom);
        _flatten = Flatten(lit.Direction);
        // A multisampled window takes no plain copy; at the anti-aliased level the scenery is drawn each frame.
        _splitStill = _stillAllowed && _world.App.WindowMsaa != true && _still.Ready(width, height);
        _stillKey = StillKey.Start();
        if (_splitStill) KeyOfView(view, lit, top, bottom);
        Collect();

        var pos = view.Camera.Position;
        if (_sprites.PicturesWanted)
        {
            // Pictures of figures are lit as the scene is, without its haze, which they get where they stand.
            _shader.SetFrame(lit.Direction, lit.Sun, lit.Ambient, lit.SkyTop, lit.SkyBottom, pos, new Vector2(1e6f, 2e6f));
            _sprites.TakePictures(DrawWhole);
        }
        var fogRange = new Vector2(view.Distance * 1.3f, view.Distance * 5f);
        _shader.SetFrame(lit.Direction, lit.Sun, lit.Ambient, lit.SkyTop, lit.SkyBottom, pos, fogRange);

        // A near plane well away from the eye keeps the depth buffer precise across a wide battlefield.
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Upload();
        // Pictured once the view holds still for a frame: a picture drawn for one frame only costs more.
        _copyStill = _splitStill && _stillKey.Value == _lastStillKey;
        _lastStillKey = _stillKey.Value;
        if (_copyStill && !_still.Shows(_stillKey.Value)) DrawStill(view, top, bottom);
        DrawCollected(view, lit.SkyBottom, fogRange, top, bottom);
    }

    /// <summary>What the still layer's picture depends on besides the still renderers: the view and the light.</summary>
    private void KeyOfView(in View view, in Lighting lit, Engine.Color top, Engine.Color bottom)
    {
        _stillKey.Add(view.Camera.Position);
        _stillKey.Add(view.Camera.Target);
        _stillKey.Add(view.Camera.Up);
        _stillKey.Add(view.Camera.FovY);
        _stillKey.Add(view.Aspect);
        _stillKey.Add(lit.Direction);
        _stillKey.Add(lit.Sun);
        _stillKey.Add(lit.Ambient);
        _stillKey.Add(top);
        _stillKey.Add(bottom);
        _stillKey.Add((ulong)_world.App.QualityLevel);
    }

    /// <summary>Draws the still scenery and the sky behind it into the still layer, with the shadows the still
    /// scenery casts.</summary>
    private void DrawStill(in View view, Engine.Color top, Engine.Color bottom)
    {
        _still.BeginRedraw(_stillKey.Value, new Raylib_cs.Color(bottom.R, bottom.G, bottom.B, (byte)255));
        BeginLit(view.Camera);
        DrawLists(_stillLists, Pass.Opaque);
        Rlgl.SetCullFace(0);
        DrawLists(_stillLists, Pass.Mirrored);
        Rlgl.SetCullFace(1);
        DrawSky(view.Camera, view.Aspect, view.Far, top, bottom);
        BeginSeeThrough();
        DrawShadowLists(_stillCast, models: false);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        EndMode3D();
        _still.EndRedraw();
    }

    /// <summary>The camera as drawn this frame, its bounds and scale set for the frame's choices.</summary>
    private readonly record struct View(Camera3D Camera, float Distance, float Near, float Far, float Aspect);

    /// <summary>The scene's light and sky, as the shader and the pictures take them.</summary>
    private readonly struct Lighting(EngineCamera cam, Engine.Color top, Engine.Color bottom)
    {
        public readonly Vector3 Direction = cam.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(cam.LightDirection) : new Vector3(0, -1, 0);
        public readonly Vector3 Sun = RayConvert.ToVector(cam.LightColor);
        public readonly float Ambient = Math.Clamp(cam.Ambient, 0f, 1f);
        public readonly Vector3 SkyTop = RayConvert.ToVector(top);
        public readonly Vector3 SkyBottom = RayConvert.ToVector(bottom);
    }

    private View LookThrough(EngineCamera cam, int width, int height)
    {
        var pos = cam.Transform.ShownPosition;
        var target = cam.ShownTarget;
        if (Vector3.DistanceSquared(pos, target) < 1e-8f) target = pos + cam.Transform.Forward;
        var up = MathF.Abs(Vector3.Normalize(target - pos).Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var c3 = new Camera3D(pos, target, up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
        Camera3D = c3;

        var distance = Vector3.Distance(pos, target);
        var near = Math.Max(0.05f, distance * 0.01f);
        var far = Math.Max(1000f, distance * 40f);
        var aspect = height > 0 ? width / (float)height : 1f;
        var viewProj = Matrix4x4.CreateLookAt(pos, target, up) * Matrix4x4.CreatePerspectiveFieldOfView(c3.FovY * MathF.PI / 180f, aspect, near, far);
        SetFrustum(viewProj);
        _eye = pos;
        _look = Vector3.Normalize(target - pos);
        _pixelScale = LevelOfDetail.PixelScale(height, c3.FovY);
        return new View(c3, distance, near, far, aspect);
    }

    /// <summary>The matrix that moves each point along <paramref name="light"/> onto the ground just above the road,
    /// squashed to a sliver rather than to nothing so that the shader's normals stay finite.</summary>
    private static Matrix4x4 Flatten(Vector3 light)
    {
        var run = MathF.Sqrt(light.X * light.X + light.Z * light.Z);
        var fall = MathF.Min(light.Y, -LowestSun * run);
        if (fall > -1e-4f) fall = -1f;
        float sx = light.X / fall, sz = light.Z / fall;
        return new Matrix4x4(
            1, 0, 0, 0,
            -sx, 0.002f, -sz, 0,
            0, 0, 1, 0,
            sx * ShadowHeight, ShadowHeight, sz * ShadowHeight, 1);
    }

    private void Upload()
    {
        foreach (var l in _lists) l.Upload();
        foreach (var l in _castShapes) l.Upload();
        _tinyParticles.Upload();
        _roundShadows.Upload();
        if (_stillGathered)
        {
            foreach (var l in _stillLists) l.Upload();
            foreach (var l in _stillCast) l.Upload();
        }
        foreach (var ls in _modelLists.Values) foreach (var l in ls) l.Upload();
    }

    private void DrawCollected(in View view, Vector3 skyBottom, Vector2 fogRange, Engine.Color top, Engine.Color bottom)
    {
        var pos = view.Camera.Position;
        var stillLive = _splitStill && !_copyStill;
        var mvp = BeginLit(view.Camera);
        DrawPass(Pass.Opaque);
        if (stillLive) DrawLists(_stillLists, Pass.Opaque);
        // Mirrored transforms flip the winding, so their outsides face the other way.
        Rlgl.SetCullFace(0);
        DrawPass(Pass.Mirrored);
        if (stillLive) DrawLists(_stillLists, Pass.Mirrored);
        Rlgl.SetCullFace(1);
        // The solid scene, the ground and hills above all, is filled while the rest is drawn.
        GlFlush.Now();
        _sprites.Draw(mvp, skyBottom, pos, fogRange);
        // The still scenery, sky and all, where it stands nearer than what moves.
        if (_copyStill) _still.LayInto();
        else DrawSky(view.Camera, view.Aspect, view.Far, top, bottom);
        BeginSeeThrough();
        DrawShadowLists(_castShapes, models: true);
        if (stillLive) DrawShadowLists(_stillCast, models: false);
        if (_roundShadows.Count > 0) DrawInstances(_meshes.Disc, _roundShadows);
        DrawPass(Pass.Transparent);
        DrawFading();
        _shader.SetEmissive(LitShader.ParticleGlow);
        DrawPass(Pass.Particles);
        _blobs.Draw(mvp, skyBottom, pos, fogRange);
        _shader.SetEmissive(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        EndMode3D();
    }

    /// <summary>Starts the 3D view with the lit shader bound, unlit by glow, and returns its view-projection.</summary>
    private Matrix4x4 BeginLit(in Camera3D camera)
    {
        BeginMode3D(camera);
        // Drawn through rlgl: raylib's DrawMeshInstanced makes, fills and frees an instance buffer on every call.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _shader.SetEmissive(0);
        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.SetUniformMatrix(_shader.MvpLocation, mvp);
        DrawCounters.StateChanges += 2;
        ShapesTakeInstanceColours();
        return mvp;
    }

    /// <summary>Binds the lit shader again after the sky's plain draw, for what is drawn over the solid scene without
    /// writing depth: shadows, see-through shapes, particles.</summary>
    private void BeginSeeThrough()
    {
        Rlgl.EnableShader(_shader.Shader.Id);
        DrawCounters.StateChanges++;
        ShapesTakeInstanceColours();
        Rlgl.DisableDepthMask();
    }

    /// <summary>The shapes laid on the ground, all in one flat shade: glowing black, so no light or shine lifts it.</summary>
    private void DrawShadowLists(InstanceList[] shapes, bool models)
    {
        var any = false;
        foreach (var l in shapes) any |= l.Count > 0;
        if (models) foreach (var ls in _modelLists.Values) any |= ls[ShadowList].Count > 0;
        if (!any) return;
        _shader.SetEmissive(1);
        for (var k = 0; k < shapes.Length; k++)
            if (shapes[k].Count > 0) DrawInstances(_meshes.Far((Shape)k), shapes[k]);
        if (models)
            foreach (var (model, lists) in _modelLists)
                if (lists[ShadowList].Count > 0) DrawInstances(_models[model].far, lists[ShadowList]);
        _shader.SetEmissive(0);
    }

    /// <summary>The models fading out (the fallen), over everything solid: first their depth alone, then their colour
    /// where they are nearest, so a see-through body shows no parts of itself behind its front.</summary>
    // PERF: only the few units dying at any moment are drawn here, each twice; every other unit stays instanced and solid.
    private void DrawFading()
    {
        var any = false;
        foreach (var ls in _modelLists.Values) any |= ls[FadingList].Count > 0;
        if (!any) return;
        Rlgl.EnableDepthMask();
        // A fall may turn a body inside out or show its underside: both faces are drawn, the depth keeps the nearest.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        DrawFadingModels();
        Rlgl.ColorMask(true, true, true, true);
        DrawFadingModels();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthMask();

        void DrawFadingModels()
        {
            foreach (var (model, lists) in _modelLists)
                if (lists[FadingList].Count > 0) DrawInstances(_models[model].near, lists[FadingList]);
        }
    }

    /// <summary>Shapes carry no vertex colours: theirs is the instance's alone.</summary>
    private void ShapesTakeInstanceColours()
    {
        var white = new Vector4(1, 1, 1, 1);
        if (_shader.ColorLocation >= 0) Rlgl.SetVertexAttributeDefault(_shader.ColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>The sky as a gradient across the view just inside the far plane, drawn after the solid scene so the
    /// depth test leaves out every pixel the ground, hills and units already cover.</summary>
    // PERF: the sky drawn first as a full-window gradient was painted over again on more than half the window.
    private static void DrawSky(in Camera3D c, float aspect, float far, Engine.Color top, Engine.Color bottom)
    {
        var forward = Vector3.Normalize(c.Target - c.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, c.Up));
        var up = Vector3.Cross(right, forward);
        var d = far * 0.98f;
        var h = d * MathF.Tan(c.FovY * MathF.PI / 360f) * 1.02f;
        var w = h * aspect;
        var centre = c.Position + forward * d;
        Rlgl.DisableShader();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Vertex(centre - right * w + up * h);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Vertex(centre - right * w - up * h);
        Vertex(centre + right * w - up * h);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Vertex(centre + right * w + up * h);
        Rlgl.End();
        // Drawn now, before the see-through passes, which write no depth and would be painted over.
        Rlgl.DrawRenderBatchActive();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void DrawPass(Pass pass)
    {
        DrawLists(_lists, pass);
        if (pass == Pass.Particles && _tinyParticles.Count > 0) DrawInstances(_meshes.TinySphere, _tinyParticles);
        if (pass is not (Pass.Opaque or Pass.Mirrored)) return;
        var mirrored = pass == Pass.Mirrored ? 1 : 0;
        foreach (var (model, lists) in _modelLists)
        {
            var (near, far) = _models[model];
            if (lists[mirrored].Count > 0) DrawInstances(near, lists[mirrored]);
            if (lists[2 + mirrored].Count > 0) DrawInstances(far, lists[2 + mirrored]);
        }
    }

    private void DrawLists(InstanceList[] lists, Pass pass)
    {
        for (var k = 0; k < ShapeMeshes.Closeness * ShapeMeshes.Count; k++)
        {
            var list = lists[k * PassCount + (int)pass];
            if (list.Count == 0) continue;
            var shape = (Shape)(k % ShapeMeshes.Count);
            DrawInstances(_meshes.At(shape, k / ShapeMeshes.Count), list);
        }
    }

    private void DrawWhole(Model model, in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        _one.Clear();
        _one.Add(world, Untinted);
        _one.Upload();
        Rlgl.EnableShader(_shader.Shader.Id);
        DrawCounters.StateChanges++;
        Rlgl.SetUniformMatrix(_shader.MvpLocation, viewProjection);
        DrawInstances(_models[model].near, _one);
        Rlgl.DisableShader();
    }

    private void DrawInstances(in Mesh mesh, InstanceList list)
    {
        var loc = (uint)_shader.InstanceLocation;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(list.buffer);
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(loc + i, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)i * 16);
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        // The mesh's vertex array and the instances' buffer with its four columns.
        DrawCounters.StateChanges += 6;
        DrawCounters.Draw((long)mesh.VertexCount * list.Count);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, list.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, list.Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    /// <summary>The four side planes of the view, pointing inward, from a row-vector view-projection matrix.</summary>
    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        for (var i = 0; i < 4; i++)
        {
            var len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0) _planes[i] /= len;
        }
    }

    /// <summary>Whether a unit primitive under this matrix may be seen; its bounding sphere (radius <paramref name="r"/>)
    /// is tested against the sides.</summary>
    private bool Visible(in Matrix4x4 m, out float r) => VisibleWithin(m, 0.87f, out r);

    /// <summary>Whether something reaching <paramref name="reach"/> from its origin may be seen under this matrix;
    /// <paramref name="r"/> is that reach in the world.</summary>
    private bool VisibleWithin(in Matrix4x4 m, float reach, out float r)
    {
        r = LevelOfDetail.Reach(m, reach);
        var p = new Vector4(m.M41, m.M42, m.M43, 1f);
        for (var i = 0; i < 4; i++) if (Vector4.Dot(_planes[i], p) < -r) return false;
        return true;
    }

    private Detail DetailOf(Vector3 at, float radius, QualitySettings quality) =>
        LevelOfDetail.Choose(radius, Vector3.Dot(at - _eye, _look), _pixelScale, quality);

    /// <summary>Whether a pose turns its object inside out; only its turning and scaling part can.</summary>
    private static bool Mirrors(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    /// <summary>Whether a shape of this bounding radius at this point covers only a few pixels.</summary>
    private bool IsFar(Vector3 at, float radius, QualitySettings quality) => IsSmallerThan(at, radius, MathF.Max(FarPixels, quality.LodPixels));

    private bool IsSmallerThan(Vector3 at, float radius, float pixels)
    {
        var depth = Vector3.Dot(at - _eye, _look);
        return depth > 0 && radius * _pixelScale < pixels * depth;
    }

    private void Collect()
    {
        var quality = _world.App.Quality;
        // The renderers' pass empties the shared lists that the models' shadows and the particles add to.
        InstanceCount = CollectRenderers(quality) + CollectModels(quality) + CollectParticles();
    }

    private int CollectRenderers(QualitySettings quality)
    {
        foreach (var l in _lists) l.Clear();
        foreach (var l in _castShapes) l.Clear();
        foreach (var l in _stillLists) l.Clear();
        foreach (var l in _stillCast) l.Clear();
        _tinyParticles.Clear();
        var cast = quality.Shadows == ShadowKind.Cast;
        var n = 0;
        foreach (var r in _world.Renderers)
        {
            if (!r.IsActiveAndEnabled)
            {
                if (_splitStill && r.Still) _stillKey.Add(0UL);
                continue;
            }
            var c = r.DrawColor;
            if (c.A == 0) continue;
            // See-through scenery is drawn over what moves behind it, so it cannot be part of the picture.
            if (_splitStill && r.Still && c.A == 255)
            {
                KeyOf(r, c);
                continue;
            }
            n += Add(r, c, _lists, _castShapes, cast, quality);
        }
        // The still scenery is gathered only when its picture is to be drawn or the view moves.
        _stillGathered = _splitStill && (_stillKey.Value != _lastStillKey || !_still.Shows(_stillKey.Value));
        if (_stillGathered)
            foreach (var r in _world.Renderers)
                if (r.Still && r.IsActiveAndEnabled && r.DrawColor.A == 255) n += Add(r, r.DrawColor, _stillLists, _stillCast, cast, quality);
        return n;
    }

    /// <summary>Adds a renderer to the frame's lists and its shadow to the cast ones; returns the instances added.</summary>
    private int Add(Renderer r, Engine.Color c, InstanceList[] lists, InstanceList[] castLists, bool cast, QualitySettings quality)
    {
        var m = r.Transform.ShownMatrix;
        var n = 0;
        // A shadow can lie in view while what casts it stands outside.
        if (cast && r.CastsShadow && c.A == 255) n += AddCastShadow(castLists[(int)r.Shape], m, 0.87f);
        if (!Visible(m, out var radius)) return n;
        var pass = c.A < 255 ? Pass.Transparent : Mirrors(m) ? Pass.Mirrored : Pass.Opaque;
        var k = (int)r.Shape;
        if (ShapeMeshes.HasFar(r.Shape) && IsFar(m.Translation, radius, quality))
            k += (IsSmallerThan(m.Translation, radius, TinyShapePixels) ? 2 : 1) * ShapeMeshes.Count;
        lists[k * PassCount + (int)pass].Add(m, c);
        return n + 1;
    }

    /// <summary>Adds what a still renderer shows to the picture's key: its colour, shape and shadow, and for it and
    /// every parent the count of pose changes and, while it slides from a move, where it is drawn.</summary>
    // PERF: hashing every part's pose each frame was a third of the renderers' gathering at the sandbox's 3,700 parts.
    private void KeyOf(Renderer r, Engine.Color c)
    {
        _stillKey.Add(c);
        _stillKey.Add((ulong)r.Shape << 1 | (r.CastsShadow ? 1u : 0u));
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var sliding = t.Sliding;
            _stillKey.Add((ulong)(uint)t.Version << 1 | (sliding ? 1u : 0u));
            if (sliding) _stillKey.Add(t.ShownLocalPosition);
        }
    }

    private int CollectModels(QualitySettings quality)
    {
        foreach (var ls in _modelLists.Values) foreach (var l in ls) l.Clear();
        DistantCount = 0;
        _roundShadows.Clear();
        var shadows = quality.Shadows != ShadowKind.None ? _roundShadows : null;
        var cast = quality.Shadows == ShadowKind.Cast;
        var n = 0;
        foreach (var r in _world.ModelRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Model is not { } model || !AddModel(r, model, quality, out var m, out var drawn, out var detail)) continue;
            n++;
            var alpha = AlphaOf(r);
            // Close up a unit lays its own shape down, gun and all; a few dozen pixels across, a round patch reads the same.
            if (cast && detail != Detail.Distant && !IsSmallerThan(m.Translation, LevelOfDetail.Reach(m, drawn.Radius), CastShadowPixels))
            {
                if (r.ShadowRadius > 0 || r.FoldedInto is { ShadowRadius: > 0 }) n += AddCastShadow(ListsOf(drawn)[ShadowList], m, drawn.Radius, Faded(CastShadow, alpha));
            }
            else if (shadows is not null && r.ShadowRadius > 0)
            {
                var d = 2 * r.ShadowRadius;
                var s = Matrix4x4.CreateScale(d, 0.01f, d);
                s.Translation = new Vector3(m.M41, ShadowHeight, m.M43);
                shadows.Add(s, Faded(Shadow, alpha));
                n++;
            }
        }
        return n;
    }

    /// <summary>Adds the shadow of something posed by <paramref name="m"/> that reaches <paramref name="reach"/> from
    /// its origin, if the shadow may be seen; returns the instances added.</summary>
    private int AddCastShadow(InstanceList list, in Matrix4x4 m, float reach) => AddCastShadow(list, m, reach, CastShadow);

    private int AddCastShadow(InstanceList list, in Matrix4x4 m, float reach, Engine.Color shade)
    {
        var flat = m * _flatten;
        // Leaning along the light, the flattened shape reaches further than its axes say.
        if (!VisibleWithin(flat, reach * 1.5f, out _)) return 0;
        list.Add(flat, shade);
        return 1;
    }

    /// <summary>The renderer's opacity, or that of the one it folds into.</summary>
    private static byte AlphaOf(ModelRenderer r) => r.FoldedInto is { } lead ? lead.Alpha : r.Alpha;

    private static Engine.Color Faded(Engine.Color c, byte alpha) => alpha == 255 ? c : c.WithAlpha((byte)(c.A * alpha / 255));

    private InstanceList[] ListsOf(Model model)
    {
        if (!_modelLists.TryGetValue(model, out var lists))
            _modelLists[model] = lists = [new InstanceList(), new InstanceList(), new InstanceList(), new InstanceList(), new InstanceList(), new InstanceList()];
        return lists;
    }

    /// <summary>Adds a model renderer to the frame as its model, its distant boxes or a picture of them; false when it
    /// is not drawn (out of view, or folded into a figure drawn distant). <paramref name="drawn"/> is the model drawn
    /// and <paramref name="detail"/> how.</summary>
    private bool AddModel(ModelRenderer r, Model model, QualitySettings quality, out Matrix4x4 m, out Model drawn, out Detail detail)
    {
        m = default;
        drawn = model;
        detail = Detail.Full;
        var lead = r.FoldedInto is { Model: not null } folded ? folded : null;
        var leadDetail = Detail.Full;
        if (lead is not null)
        {
            // The same measure as the renderer it folds into, so both change detail in the same frame.
            var lm = lead.Transform.ShownMatrix;
            leadDetail = DetailOf(lm.Translation, LevelOfDetail.Reach(lm, lead.Model!.Radius), quality);
            if (leadDetail == Detail.Distant && lead.Distant is not null) return false;
        }
        m = r.Transform.ShownMatrix;
        if (!VisibleWithin(m, model.Radius, out var radius)) return false;
        detail = lead is not null ? leadDetail : DetailOf(m.Translation, radius, quality);
        if (detail == Detail.Distant && r.Distant is { } distant)
        {
            model = distant;
            DistantCount++;
        }
        drawn = model;
        var alpha = AlphaOf(r);
        if (alpha < 255)
        {
            // See-through, so no picture: drawn apart after the solid scene, at the detail chosen.
            ListsOf(model)[FadingList].Add(m, Untinted.WithAlpha(alpha));
            return true;
        }
        if (model != r.Distant || !_sprites.TryAdd(model, m))
        {
            var i = (Mirrors(m) ? 1 : 0) + (detail == Detail.Coarse ? 2 : 0);
            ListsOf(model)[i].Add(m, Untinted);
        }
        return true;
    }

    private int CollectParticles()
    {
        var n = 0;
        foreach (var ps in _world.ParticleSystems)
        {
            if (!ps.GameObject.ActiveInHierarchy || ps.ParticleCount == 0) continue;
            n += AddParticles(ps);
        }
        return n;
    }

    /// <summary>Adds one system's particles: close ones as meshes, small round ones as flat blobs, the rest coarse.</summary>
    private int AddParticles(ParticleSystem ps)
    {
        var near = _lists[(int)ps.Shape * PassCount + (int)Pass.Particles];
        var far = ShapeMeshes.HasFar(ps.Shape) ? _lists[((int)ps.Shape + ShapeMeshes.Count) * PassCount + (int)Pass.Particles] : near;
        // A streak is judged by its bulk, not its length: a mote of dust drawn long stays a mote.
        var longest = MathF.Max(ps.Stretch.X, MathF.Max(ps.Stretch.Y, ps.Stretch.Z));
        var bulk = longest > 0 ? MathF.Cbrt(MathF.Abs(ps.Stretch.X * ps.Stretch.Y * ps.Stretch.Z)) / longest : 1f;
        var n = 0;
        foreach (ref readonly var p in ps.Particles)
        {
            var c = ps.ColorOf(p);
            if (c.A == 0 || p.Size <= 0) continue;
            var m = Matrix4x4.CreateScale(p.Size * ps.Stretch);
            m.Translation = p.Position;
            if (!Visible(m, out var radius)) continue;
            radius *= bulk;
            var close = !IsSmallerThan(p.Position, radius, ParticleNearPixels);
            var tiny = !close && IsSmallerThan(p.Position, radius, TinyPixels);
            if (!close && ps.Shape == Shape.Sphere && _blobs.TryAdd(p.Position, p.Size * ps.Stretch, c, tiny))
            {
                n++;
                continue;
            }
            var list = close ? near : ps.Shape == Shape.Sphere && tiny ? _tinyParticles : far;
            list.Add(m, c);
            n++;
        }
        return n;
    }

    private EngineCamera? FindCamera()
    {
        if (_cameraScene != _world.Scenes.BuildIndex)
        {
            _camera = null;
            _cameraScene = _world.Scenes.BuildIndex;
            _still.Forget();
        }
        if (_camera is { IsActiveAndEnabled: true } && !_camera.GameObject.IsDestroyed) return _camera;
        _camera = _world.Objects.FindObjectOfType<EngineCamera>();
        return _camera;
    }

    public void Dispose()
    {
        foreach (var l in _lists) l.Dispose();
        foreach (var l in _castShapes) l.Dispose();
        foreach (var l in _stillLists) l.Dispose();
        foreach (var l in _stillCast) l.Dispose();
        _still.Dispose();
        _tinyParticles.Dispose();
        _roundShadows.Dispose();
        _one.Dispose();
        _sprites.Dispose();
        _blobs.Dispose();
        foreach (var ls in _modelLists.Values) foreach (var l in ls) l.Dispose();
        _models.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }
}
