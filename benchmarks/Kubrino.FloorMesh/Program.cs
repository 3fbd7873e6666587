using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

// The floor a game frame is compared against: a bare raylib program that draws only the 600
// visible faces of a solid 10x10x10 board as one mesh, with a lit, textured shader like the
// game's, from the game's camera on that board. No engine, no game, no interface.
// Usage: Kubrino.FloorMesh [--rounds R] [--frames N] [--screenshot FILE] [--msaa off|4]
// Prints the median over R rounds of each round's mean frame time, after 180 warm-up frames.
int rounds = 9, frames = 60;
string? shot = null;
bool msaa = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i])); break;
        case "--frames" when i + 1 < args.Length: frames = Math.Max(1, int.Parse(args[++i])); break;
        case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
        case "--msaa" when i + 1 < args.Length: msaa = args[++i] == "4"; break;
    }
}

const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec2 vertexTexCoord;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec2 fragTexCoord;
    out vec3 fragNormal;
    void main()
    {
        fragTexCoord = vertexTexCoord;
        fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string fragment = """
    #version 330
    in vec2 fragTexCoord;
    in vec3 fragNormal;
    uniform sampler2D texture0;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse;
        float diffuse = max(dot(normalize(fragNormal), normalize(vec3(-0.35, 0.85, -0.45))), 0.0);
        finalColor = vec4(baseColor.rgb * (vec3(0.28, 0.30, 0.36) + vec3(0.80, 0.78, 0.72) * diffuse), baseColor.a);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(540, 960, "floor");
Raylib.SetTargetFPS(0);
// The game's camera on its 10x10x10 level: 20 degrees of vertical view, looking at the board's centre.
var centre = new Vector3(4.5f, 4.5f, 4.5f);
var camera = new Camera3D(new Vector3(51.67f, 51.21f, 63.03f), centre, Vector3.UnitY, 20f, CameraProjection.Perspective);
var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var image = Raylib.GenImageChecked(256, 256, 32, 32, new Color(250, 246, 238, 255), new Color(214, 200, 180, 255));
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.GenTextureMipmaps(ref texture);
Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture; }
var mesh = Surface(10);
Raylib.UploadMesh(ref mesh, false);

for (int f = 0; f < 180; f++) Frame();
var means = new List<double>();
for (int r = 0; r < rounds; r++)
{
    var sw = System.Diagnostics.Stopwatch.StartNew();
    for (int f = 0; f < frames; f++) Frame();
    means.Add(sw.Elapsed.TotalMilliseconds / frames);
}
means.Sort();
double median = rounds % 2 == 1 ? means[rounds / 2] : (means[rounds / 2 - 1] + means[rounds / 2]) / 2;
Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
    "floor: one mesh of {0} faces {1:F3} ms/frame (median of {2} rounds of {3} frames)", mesh.TriangleCount / 2, median, rounds, frames));
if (shot is not null)
{
    Raylib.BeginDrawing();
    Draw();
    Rlgl.DrawRenderBatchActive();
    var screen = Raylib.LoadImageFromScreen();
    Raylib.ExportImage(screen, shot);
    Raylib.UnloadImage(screen);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();

void Frame()
{
    Raylib.BeginDrawing();
    Draw();
    Raylib.EndDrawing();
}

void Draw()
{
    Raylib.ClearBackground(new Color(240, 232, 216, 255));
    Raylib.BeginMode3D(camera);
    Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    Raylib.EndMode3D();
}

// The outer faces of an n x n x n block of unit cubes centred on integer points 0..n-1, one
// texture square per cube face, wound counter-clockwise seen from outside.
static unsafe Mesh Surface(int n)
{
    int faces = 6 * n * n;
    var mesh = new Mesh { VertexCount = faces * 4, TriangleCount = faces * 2 };
    mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(faces * 12 * sizeof(float)));
    mesh.Normals = (float*)NativeMemory.AllocZeroed((nuint)(faces * 12 * sizeof(float)));
    mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(faces * 8 * sizeof(float)));
    mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(faces * 6 * sizeof(ushort)));
    int v = 0, t = 0;
    float lo = -0.5f, hi = n - 0.5f;
    for (int axis = 0; axis < 3; axis++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            var normal = Vector3.Zero;
            normal[axis] = sign;
            // u, v span the face so that u x v points along the normal.
            var u = Vector3.Zero; u[(axis + 1) % 3] = 1;
            var w = Vector3.Zero; w[(axis + 2) % 3] = 1;
            if (sign < 0) (u, w) = (w, u);
            for (int a = 0; a < n; a++)
                for (int b = 0; b < n; b++)
                {
                    var origin = Vector3.Zero;
                    origin[axis] = sign > 0 ? hi : lo;
                    origin[(axis + 1) % 3] = (sign < 0 ? b : a) - 0.5f;
                    origin[(axis + 2) % 3] = (sign < 0 ? a : b) - 0.5f;
                    Vector3[] quad = [origin, origin + u, origin + u + w, origin + w];
                    for (int k = 0; k < 4; k++)
                    {
                        int i = v + k;
                        mesh.Vertices[i * 3] = quad[k].X; mesh.Vertices[i * 3 + 1] = quad[k].Y; mesh.Vertices[i * 3 + 2] = quad[k].Z;
                        mesh.Normals[i * 3] = normal.X; mesh.Normals[i * 3 + 1] = normal.Y; mesh.Normals[i * 3 + 2] = normal.Z;
                        mesh.TexCoords[i * 2] = k is 1 or 2 ? 1 : 0; mesh.TexCoords[i * 2 + 1] = k >= 2 ? 1 : 0;
                    }
                    ushort s = (ushort)v;
                    mesh.Indices[t++] = s; mesh.Indices[t++] = (ushort)(s + 1); mesh.Indices[t++] = (ushort)(s + 2);
                    mesh.Indices[t++] = s; mesh.Indices[t++] = (ushort)(s + 2); mesh.Indices[t++] = (ushort)(s + 3);
                    v += 4;
                }
        }
    return mesh;
}
