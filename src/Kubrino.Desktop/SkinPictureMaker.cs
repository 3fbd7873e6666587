/*
 * Run loads the skin collection and makes one PNG per entry, handing Save a delegate that paints
 * that entry. All pictures share one render texture, so they are made strictly one after another:
 * Save binds and clears it, runs the delegate, reads the pixels back, then flips, shrinks, rounds
 * and exports them. Cube skins go through DrawCubes, which builds a short-lived scene and steps
 * the engine; trails and win effects are flat raylib shapes coloured by Colours. Painting code
 * works in Drawn pixels, while RoundCorners works in Size pixels, after the shrink. Raylib's
 * graphics context must already exist when Run is called.
 */
using Kubrino.Game;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Color = Kubrino.Platform.Color;

namespace Kubrino.Desktop;

/// <summary>
/// Draws the picture of every entry of the shipped skin collection into a folder (the shop loads
/// them as "Skins/" + view id): each cube skin as a small cluster of cubes in that skin on its
/// background, rendered by the game's own scene renderer, and each trail and win effect as an
/// icon drawn in its colours. Pictures are drawn at twice their size and scaled down, so their
/// edges are smooth.
/// </summary>
internal static class SkinPictureMaker
{
    public const int Size = 256;
    /// <summary>
    /// 512 pixels. The icon code gives positions and lengths as fractions of this, so changing Size
    /// rescales the art without touching the shapes.
    /// </summary>
    private const int Drawn = Size * 2;
    /// <summary>
    /// A fraction of the final side, not of the drawn one: 0.16 * 256 gives a radius of about 41
    /// pixels.
    /// </summary>
    private const float CornerRadius = 0.16f;

    // A 2x2x2 block missing the corner nearest the camera, arrows every way.
    private static readonly (Vector3 at, Vector3 euler)[] Cluster =
    [
        (new(0, 0, 0), new(0, 90, 0)),
        (new(1, 0, 0), new(-90, 0, 0)),
        (new(0, 0, 1), new(0, 0, 0)),
        (new(1, 0, 1), new(0, -90, 0)),
        (new(0, 1, 0), new(0, 180, 0)),
        (new(0, 1, 1), new(-90, 0, 0)),
        (new(1, 1, 1), new(0, 90, 0)),
    ];

    public static int Run(string folder, SceneRenderer renderer)
    {
        var skins = SkinCollectionAsset.Load();
        Directory.CreateDirectory(folder);
        var target = Raylib.LoadRenderTexture(Drawn, Drawn);
        int written = 0, failed = 0;
        try
        {
            // The skins are nested in groups, so they are flattened first. Save runs the delegate
            // before it returns, while the shared target is bound.
            foreach (var skin in skins.cubeSkinCollection.SelectMany(s => s.skins))
                Count(Save(target, folder, skin, () => DrawCubes(skin, renderer)), ref written, ref failed);
            foreach (var trail in skins.trails)
                Count(Save(target, folder, trail, () => DrawTrail(trail.effect, Colours(trail.effectTemplate))), ref written, ref failed);
            foreach (var win in skins.wins)
                Count(Save(target, folder, win, () => DrawWin(win.effect, Colours(win.effectTemplate))), ref written, ref failed);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        Console.WriteLine($"Kubrino: drew {written} skin pictures into {Path.GetFullPath(folder)}" + (failed > 0 ? $"; {failed} could not be written" : ""));
        // One picture that cannot be written does not stop the rest; it only turns the exit code
        // into a failure at the end.
        return failed == 0 ? Program.ExitOk : Program.ExitFailed;
    }

    private static void Count(bool ok, ref int written, ref int failed)
    {
        if (ok) written++;
        else failed++;
    }

    private static bool Save(RenderTexture2D target, string folder, SkinItemConfig entry, Action draw)
    {
        Raylib.BeginTextureMode(target);
        // The target still holds the previous entry's picture, which would show through wherever
        // the new one leaves pixels unpainted.
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        draw();
        // Ending texture mode flushes raylib's pending shapes into the target, so it has to come
        // before the read-back.
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // OpenGL keeps render textures bottom row first, so without the flip the picture would
            // be saved upside down.
            Raylib.ImageFlipVertical(ref image);
            // Must come before RoundCorners, which indexes the pixels as a Size by Size block.
            Raylib.ImageResize(ref image, Size, Size);
            RoundCorners(ref image);
            // The view id alone names the file, so an existing picture with that id is
            // overwritten.
            var path = Path.Combine(folder, entry.GetViewId() + ".png");
            if (Raylib.ExportImage(image, path)) return true;
            Debug.LogError($"Kubrino: cannot write {path}");
            return false;
        }
        finally
        {
            // The pixels are unmanaged memory that the garbage collector does not free, hence the
            // release on success, failure and exception alike.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Clears the corners outside a rounded square, with a soft one-pixel edge.</summary>
    private static unsafe void RoundCorners(ref RlImage image)
    {
        // The cast below needs four bytes per pixel. Converting can also reallocate the buffer, so
        // the pointer is taken only afterwards.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (RlColor*)image.Data;
        float r = CornerRadius * Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The nearest point of the inner rectangle whose corners are the arcs' centres.
                // Along the straight sides only one axis is clamped, so the distance stays within
                // the radius.
                float cx = Math.Clamp(x + 0.5f, r, Size - r), cy = Math.Clamp(y + 0.5f, r, Size - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // With r = 40.96, pixel (12, 12) lies 40.25 from the arc's centre and is kept
                // whole, (11, 12) lies about 40.96 away and keeps half its alpha, and (11, 11)
                // lies 41.66 away and is cleared.
                float keep = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (keep >= 1f) continue;
                ref var c = ref px[y * Size + x];
                c.A = (byte)(c.A * keep);
            }
    }

    // ---- cube skins: the game's renderer -----------------------------------------------------

    private static void DrawCubes(SkinItemConfig skin, SceneRenderer renderer)
    {
        // Camera and cubes all hang under this root, the one object destroyed at the end.
        var root = new GameObject("SkinPicture");
        var camObject = new GameObject("Camera");
        camObject.transform.SetParent(root.transform, false);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 26f;
        cam.backgroundColor = skin.backgroundColor;
        var rotation = Quaternion.Euler(Kubrino.Game.Content.GameScene.CameraEuler);
        camObject.transform.rotation = rotation;
        // The middle of the cluster, whose cubes sit at 0 or 1 on each axis.
        var centre = new Vector3(0.5f, 0.5f, 0.5f);
        // Rotating (0, 0, 1) gives the camera's forward direction; stepping back 8.6 units along
        // it keeps the cluster centred whatever CameraEuler is.
        camObject.transform.position = centre - Vector3.Transform(new Vector3(0, 0, 1), rotation) * 8.6f;
        for (int i = 0; i < Cluster.Length; i++)
        {
            var cube = new GameObject("Cube" + i);
            cube.transform.SetParent(root.transform, false);
            cube.transform.localPosition = Cluster[i].at;
            cube.transform.localRotation = Quaternion.Euler(Cluster[i].euler);
            var mr = cube.AddComponent<MeshRenderer>();
            mr.mesh = skin.skinMesh ?? BlockArt.ArrowCube;
            // Every material of the skin shows: the picture is the whole set, not one level's tint.
            var mats = skin.skinMaterials;
            // Materials repeat over the seven cubes: three of them give 0, 1, 2, 0, 1, 2, 0. The
            // length check also keeps the remainder from dividing by zero when a skin has none.
            mr.sharedMaterial = mats.Length > 0 ? mats[i % mats.Length] : new Kubrino.Platform.Material("Plain", Color.white);
        }
        // The engine's screen size is global, so it is remembered here and put back after drawing.
        int w = Screen.width, h = Screen.height;
        Screen.SetSize(Drawn, Drawn);
        // Runs a frame with no time elapsed, once the objects exist and the square size is set,
        // and before the renderer draws them.
        Engine.Step(0f);
        renderer.Draw(Drawn, Drawn);
        Rlgl.DrawRenderBatchActive();
        Screen.SetSize(w, h);
        // Destroyed at once rather than later, so that these cubes and this camera are gone before
        // the next skin's scene is built.
        EngineObject.DestroyImmediate(root);
    }

    // ---- trails and win effects: drawn icons ---------------------------------------------------

    /// <summary>The colours an effect template's particles are born in.</summary>
    private static RlColor[] Colours(GameObject? template)
    {
        var list = new List<RlColor>();
        // A missing template gives an empty sequence, and inactive particle systems count too.
        foreach (var ps in template?.GetComponentsInChildren<ParticleSystem>(true) ?? [])
        {
            if (ps.palette is { Length: > 0 } p) list.AddRange(p.Select(ToRl));
            else list.Add(ToRl(ps.startColor));
        }
        // Falling back to white means the result is never empty, which the callers' "i %
        // colours.Length" relies on.
        return list.Count > 0 ? list.Distinct().ToArray() : [RlColor.White];
    }

    private static RlColor ToRl(Color c)
    {
        var c32 = (Color32)c;
        return new RlColor(c32.r, c32.g, c32.b, c32.a);
    }

    /// <summary>
    /// Scales the alpha the colour already has rather than replacing it: 128 faded by 0.5 becomes
    /// 64.
    /// </summary>
    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    private static readonly RlColor Slate = new(0x5B, 0x61, 0x7A, 255);
    private static readonly RlColor SlateLight = new(0x86, 0x8C, 0xA6, 255);
    private static readonly RlColor Backing = new(0xF1, 0xF3, 0xF8, 255);

    private static void Backdrop()
    {
        Raylib.DrawRectangle(0, 0, Drawn, Drawn, Backing);
    }

    /// <summary>A cube flying to the top right, its trail left behind towards the bottom left.</summary>
    private static void DrawTrail(string style, RlColor[] colours)
    {
        Backdrop();
        // A fixed seed gives the same layout on each run. Adding or reordering draws from it moves
        // the marks that follow.
        var rng = new Random(17);
        var head = new Vector2(Drawn * 0.68f, Drawn * 0.32f);
        var tail = new Vector2(Drawn * 0.14f, Drawn * 0.86f);
        int n = style switch { "smoke" => 9, "bubbles" => 11, "flame" => 16, _ => 26 };
        // Runs from the far end towards the cube, so nearer marks cover farther ones.
        for (int i = n - 1; i >= 0; i--)
        {
            float t = (i + 0.5f) / n; // 0 at the cube, 1 at the end of the trail
            var along = Vector2.Lerp(head, tail, t);
            // Sideways scatter at right angles to the path. It grows with t, reaching about 40
            // pixels either way at the far end.
            var side = new Vector2(0.7f, 0.7f) * ((float)rng.NextDouble() - 0.5f) * Drawn * 0.16f * t;
            var p = along + side;
            var c = colours[i % colours.Length];
            switch (style)
            {
                case "smoke":
                    Raylib.DrawCircleV(p, Drawn * (0.06f + 0.08f * t), Fade(c, 1f - 0.5f * t));
                    break;
                case "bubbles":
                    float r = Drawn * (0.035f + 0.055f * t);
                    Raylib.DrawCircleV(p, r, Fade(c, 0.35f));
                    // The rim starts from full alpha, so it stays visible even if the template's
                    // colour is translucent.
                    Raylib.DrawRing(p, r * 0.82f, r, 0f, 360f, 36, Fade(new RlColor(c.R, c.G, c.B, (byte)255), 0.9f - 0.4f * t));
                    break;
                case "flame":
                    Raylib.DrawCircleV(p, Drawn * (0.11f - 0.085f * t), Fade(c, 1f - 0.6f * t));
                    break;
                case "stardust":
                    // A four-pointed star looks the same after a quarter turn, so angles below 90
                    // cover every orientation.
                    Star(p, Drawn * (0.07f - 0.045f * t), 4, 0.35f, rng.Next(90), Fade(c, 1f - 0.5f * t));
                    break;
                default: // sparks
                    var drop = new Vector2(0f, Drawn * 0.12f * t * t);
                    Raylib.DrawCircleV(p + drop, Drawn * (0.042f - 0.026f * t), Fade(c, 1f - 0.55f * t));
                    break;
            }
        }
        // Drawn last, to cover the start of the trail.
        Cube(head, Drawn * 0.27f);
    }

    /// <summary>A small grey cube seen from the corner, as the shop's trails follow.</summary>
    private static void Cube(Vector2 centre, float size)
    {
        var rec = new Rectangle(centre.X - size / 2f, centre.Y - size / 2f, size, size);
        Raylib.DrawRectangleRounded(new Rectangle(rec.X + size * 0.06f, rec.Y + size * 0.1f, size, size), 0.25f, 8, new RlColor(0, 0, 0, 40));
        Raylib.DrawRectangleRounded(rec, 0.25f, 8, Slate);
        Raylib.DrawRectangleRounded(new Rectangle(rec.X + size * 0.12f, rec.Y + size * 0.12f, size * 0.76f, size * 0.76f), 0.22f, 8, SlateLight);
        // The arrow, pointing the way the cube flies.
        var a = centre + new Vector2(size * 0.22f, -size * 0.22f);
        var b = centre + new Vector2(-size * 0.2f, size * 0.2f);
        Raylib.DrawLineEx(b, a, size * 0.1f, RlColor.White);
        // The corners run tip, upper left, lower right, which is counter-clockwise on screen;
        // raylib would cull the reverse order.
        Raylib.DrawTriangle(a + new Vector2(size * 0.06f, -size * 0.06f), a + new Vector2(-size * 0.2f, 0f), a + new Vector2(0f, size * 0.2f), RlColor.White);
    }

    private static void DrawWin(string style, RlColor[] colours)
    {
        Backdrop();
        var rng = new Random(29);
        var centre = new Vector2(Drawn / 2f, Drawn / 2f);
        RlColor C(int i) => colours[i % colours.Length];
        switch (style)
        {
            case "fountain":
                foreach (float sideX in new[] { 0.18f, 0.82f })
                    for (int i = 0; i < 18; i++)
                    {
                        float t = i / 17f;
                        var start = new Vector2(Drawn * sideX, Drawn * 0.9f);
                        var apex = new Vector2(Drawn * (0.5f + (sideX - 0.5f) * 0.25f), Drawn * 0.18f);
                        // Sideways motion is even while the climb slows towards the top: at t =
                        // 0.5 the drop is halfway across but has risen 75% of the height.
                        var p = new Vector2(start.X + (apex.X - start.X) * t, start.Y + (apex.Y - start.Y) * (1f - (1f - t) * (1f - t)));
                        Raylib.DrawCircleV(p, Drawn * (0.018f + 0.02f * t), Fade(C(i), 0.6f + 0.4f * t));
                    }
                Star(new Vector2(Drawn * 0.5f, Drawn * 0.2f), Drawn * 0.1f, 5, 0.45f, -90f, C(0));
                break;
            case "fireworks":
                (Vector2 at, float r)[] shells = [(new(0.32f, 0.36f), 0.22f), (new(0.7f, 0.3f), 0.17f), (new(0.6f, 0.7f), 0.2f)];
                for (int s = 0; s < shells.Length; s++)
                {
                    var at = shells[s].at * Drawn;
                    float r = shells[s].r * Drawn;
                    for (int k = 0; k < 12; k++)
                    {
                        // Twelve rays 30 degrees apart; adding s turns each shell by a further
                        // radian, so their rays do not line up.
                        float ang = k / 12f * MathF.Tau + s;
                        var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                        Raylib.DrawLineEx(at + dir * r * 0.35f, at + dir * r * 0.85f, Drawn * 0.014f, Fade(C(s), 0.85f));
                        Raylib.DrawCircleV(at + dir * r, Drawn * 0.018f, C(s + 1));
                    }
                }
                break;
            case "starfall":
                for (int i = 0; i < 9; i++)
                {
                    var p = new Vector2(Drawn * (0.12f + 0.76f * (float)rng.NextDouble()), Drawn * (0.15f + 0.7f * (float)rng.NextDouble()));
                    float r = Drawn * (0.035f + 0.045f * (float)rng.NextDouble());
                    // The streak starts above and to the right of the star, which therefore seems
                    // to fall to the lower left.
                    Raylib.DrawLineEx(p - new Vector2(-r * 0.6f, r * 2.4f), p, r * 0.25f, Fade(C(i + 1), 0.5f));
                    Star(p, r, 5, 0.45f, -90f + rng.Next(30), C(i));
                }
                break;
            case "bubbles":
                for (int i = 0; i < 12; i++)
                {
                    var p = new Vector2(Drawn * (0.15f + 0.7f * (float)rng.NextDouble()), Drawn * (0.12f + 0.76f * (float)rng.NextDouble()));
                    float r = Drawn * (0.035f + 0.06f * (float)rng.NextDouble());
                    var c = C(i);
                    Raylib.DrawCircleV(p, r, Fade(c, 0.4f));
                    Raylib.DrawRing(p, r * 0.84f, r, 0f, 360f, 40, new RlColor(c.R, c.G, c.B, (byte)235));
                    Raylib.DrawCircleV(p + new Vector2(-r * 0.35f, -r * 0.35f), r * 0.18f, new RlColor(255, 255, 255, 220));
                }
                break;
            default: // confetti
                for (int i = 0; i < 34; i++)
                {
                    // The square root offsets the smaller area near the middle, where evenly
                    // spread distances would crowd the pieces.
                    float ang = (float)rng.NextDouble() * MathF.Tau, dist = Drawn * (0.08f + 0.34f * MathF.Sqrt((float)rng.NextDouble()));
                    var p = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * dist;
                    float w = Drawn * 0.05f, h = Drawn * 0.024f;
                    // With the origin at half the size, p is the piece's centre and it turns about
                    // that point.
                    Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2f, h / 2f), rng.Next(180), C(i));
                }
                break;
        }
    }

    /// <summary>A star of <paramref name="points"/> points; <paramref name="inner"/> is the inner radius as a fraction.</summary>
    private static void Star(Vector2 c, float r, int points, float inner, float degrees, RlColor colour)
    {
        int n = points * 2;
        Vector2 P(int k)
        {
            float a = (degrees + k * 360f / n) * MathF.PI / 180f;
            // Even corners are tips and odd ones notches. As n is even, P(n) falls on P(0) again
            // and the fan closes.
            float rr = k % 2 == 0 ? r : r * inner;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        // Fan from the centre; raylib wants counter-clockwise corners on screen.
        for (int k = 0; k < n; k++) Raylib.DrawTriangle(c, P(k + 1), P(k), colour);
    }
}
