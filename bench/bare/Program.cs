using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The fair baseline for the game's window: the same 1280x720 window without anti-aliasing (4x with --msaa), the camera of the game's
// overview, a ground plane, and N lit cubes the size of a soldier spread where the stress units stand, drawn in two
// instanced calls (one per side's colour), moving a little every frame. Once a second it prints the busy time of a
// frame (the work plus the present, as the game's report counts it) and the CPU time of every thread a frame. With --first-frame it opens the window, shows
// one cleared frame and prints how long after the process started that frame was shown.
var cubes = 0;
var firstFrame = false;
var msaa = false;
string? shot = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--cubes" && i + 1 < args.Length) cubes = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--first-frame") firstFrame = true;
    else if (args[i] == "--msaa") msaa = true;
    else if (args[i] == "--screenshot" && i + 1 < args.Length) shot = Path.GetFullPath(args[++i]);
}

SetTraceLogLevel(TraceLogLevel.Warning);
// With --msaa, anti-aliased 4x as the game's top quality level is: the baseline for that level.
SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
InitWindow(1280, 720, "Trenchfire bare loop");
if (firstFrame)
{
    BeginDrawing();
    ClearBackground(new Color(20, 24, 20, 255));
    EndDrawing();
    var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {ms:0} ms after start."));
    CloseWindow();
    return;
}

const string vs = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    in mat4 instanceTransform;
    uniform mat4 mvp;
    uniform vec4 colDiffuse;
    out vec4 fragColor;
    void main()
    {
        vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
        float d = max(dot(n, normalize(vec3(0.4, 1.0, 0.6))), 0.0);
        fragColor = vec4(colDiffuse.rgb * (0.45 + 0.55 * d), 1.0);
        gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
    }
    """;
const string fs = """
    #version 330
    in vec4 fragColor;
    out vec4 finalColor;
    void main() { finalColor = fragColor; }
    """;
var shader = LoadShaderFromMemory(vs, fs);
unsafe
{
    shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
}
var mesh = GenMeshCube(0.8f, 1.8f, 0.8f);
var ours = LoadMaterialDefault();
ours.Shader = shader;
var theirs = LoadMaterialDefault();
theirs.Shader = shader;
unsafe
{
    ours.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(64, 120, 200, 255);
    theirs.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(200, 70, 56, 255);
}

// Where the game's stress units stand: each side's half of the road, a band 2.8 either side of its line.
var rng = new Random(7);
var half = (cubes + 1) / 2;
var x = new float[cubes];
var z = new float[cubes];
var speed = new float[cubes];
for (var i = 0; i < cubes; i++)
{
    var friendly = i % 2 == 0;
    var along = 4 + (float)rng.NextDouble() * (56 - 14);
    x[i] = friendly ? -along : along;
    z[i] = 4 + 2.8f * (2 * (float)rng.NextDouble() - 1);
    speed[i] = (friendly ? 1 : -1) * (1 + (float)rng.NextDouble());
}
var left = new Matrix4x4[half];
var right = new Matrix4x4[cubes - half];

var camera = new Camera3D(new Vector3(0, 12, 104), new Vector3(0, 9, 0), Vector3.UnitY, 40, CameraProjection.Perspective);
var clock = Stopwatch.StartNew();
var reportAt = 1.0;
var cpuAt = Environment.CpuUsage.TotalTime;
long busy = 0;
var frames = 0;
while (!WindowShouldClose())
{
    var t0 = Stopwatch.GetTimestamp();
    var dt = GetFrameTime();
    int l = 0, r = 0;
    for (var i = 0; i < cubes; i++)
    {
        x[i] += speed[i] * dt;
        if (x[i] is > 46 or < -46) speed[i] = -speed[i];
        // Raylib's matrices are the transpose of System.Numerics' layout.
        var m = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x[i], 0.9f, z[i]));
        if (i % 2 == 0) left[l++] = m; else right[r++] = m;
    }
    BeginDrawing();
    ClearBackground(new Color(150, 190, 230, 255));
    BeginMode3D(camera);
    DrawCube(new Vector3(0, -0.5f, 0), 400, 1, 220, new Color(96, 128, 70, 255));
    if (l > 0) DrawMeshInstanced(mesh, ours, left, l);
    if (r > 0) DrawMeshInstanced(mesh, theirs, right, r);
    EndMode3D();
    if (shot is not null && frames == 30)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ExportImage(image, shot);
        UnloadImage(image);
        break;
    }
    EndDrawing();
    busy += Stopwatch.GetTimestamp() - t0;
    frames++;
    if (clock.Elapsed.TotalSeconds >= reportAt)
    {
        var ms = busy * 1000.0 / Stopwatch.Frequency / frames;
        // Every thread's, as the game counts it: a software driver fills on threads of its own.
        var cpu = Environment.CpuUsage.TotalTime;
        var cpuMs = (cpu - cpuAt).TotalMilliseconds / frames;
        cpuAt = cpu;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} fps, {cubes} cubes, busy {ms:0.00} ms, cpu {cpuMs:0.0} ms"));
        Console.Out.Flush();
        busy = 0;
        frames = 0;
        reportAt += 1.0;
    }
}
CloseWindow();
