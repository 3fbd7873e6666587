using System.Numerics;
using Raylib_cs;

// The floor the game's start-up and memory are compared against: a bare raylib window that
// draws 1,000 lit-looking cubes (one DrawMesh each) for N frames, saves the last one and exits.
// Usage: Kubrino.BareWindow [--frames N] [--screenshot FILE] [--msaa off|4]
int frames = 1;
string? shot = null;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = Math.Max(1, int.Parse(args[++i])); break;
        case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
        case "--msaa" when i + 1 < args.Length: msaa = args[++i] == "4"; break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(540, 960, "bare");
var camera = new Camera3D(new Vector3(14, 16, -18), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
var mesh = Raylib.GenMeshCube(1, 1, 1);
var material = Raylib.LoadMaterialDefault();
for (int f = 0; f < frames; f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(240, 232, 216, 255));
    Raylib.BeginMode3D(camera);
    for (int i = 0; i < 1000; i++)
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 10 - 4.5f, i / 100 - 4.5f, i / 10 % 10 - 4.5f)));
    Raylib.EndMode3D();
    if (f == frames - 1 && shot is not null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
