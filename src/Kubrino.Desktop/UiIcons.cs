/*
 * Turns an icon name into a handful of raylib shapes. Draw picks the method for the name, and the
 * icon methods place their parts through P and Box, which scale unit-square coordinates to window
 * coordinates. Tri puts corners in the order raylib accepts, Convex builds polygons from it,
 * Stroke draws round-ended lines and Shade derives the detail tones. Later shapes cover earlier
 * ones, so the order of calls inside an icon is part of its look. Convex and Star share one
 * scratch buffer, so two threads must not draw at once.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kubrino.Desktop;

/// <summary>
/// The UI's icons, drawn with raylib shapes in one colour (details in a darker shade) so that they
/// stay sharp at any size. Each fills a square of side <c>s</c> around <c>c</c>, in raylib's
/// window coordinates (y down); shapes are laid out on a unit square from -0.5 to 0.5.
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// Scratch points for Convex and Star, reused to avoid an allocation per shape. The contents
    /// hold just until the next call of either; the length caps a Convex polygon at 64 corners, and
    /// Star needs 10.
    /// </summary>
    private static readonly Vector2[] _fan = new Vector2[64];

    /// <summary>
    /// Returns false for a name it does not know, after drawing a rounded outline in its place, so
    /// the caller can report the name and still has something on screen. Names match by exact case.
    /// </summary>
    public static bool Draw(string name, Vector2 c, float s, RlColor color)
    {
        switch (name)
        {
            case "pause": Pause(c, s, color); break;
            case "play": Play(c, s, color); break;
            case "restart": Restart(c, s, color); break;
            case "levels": Levels(c, s, color); break;
            case "skin": Skin(c, s, color); break;
            case "bomb": Bomb(c, s, color); break;
            case "time": Time(c, s, color); break;
            case "moves": Moves(c, s, color); break;
            case "coin": Coin(c, s, color); break;
            case "hand": Hand(c, s, color); break;
            case "no_internet": NoInternet(c, s, color); break;
            case "close": Close(c, s, color); break;
            // At this size the star reaches from about 0.45 s above the centre to 0.44 s below it,
            // once Star has added its downward nudge.
            case "star" or "rate": Star(c, s * 0.98f, color, 0f); break;
            case "settings": Settings(c, s, color); break;
            case "video": Video(c, s, color); break;
            case "check": Check(c, s, color); break;
            case "heart": Heart(c, s, color); break;
            case "lock": Lock(c, s, color); break;
            case "sound": Sound(c, s, color, waves: true); break;
            case "music": Music(c, s, color); break;
            case "vibrate": Vibrate(c, s, color); break;
            case "home": Home(c, s, color); break;
            case "back" or "arrow_left": Arrow(c, s, color, -1f); break;
            case "arrow_right": Arrow(c, s, color, 1f); break;
            case "gift": Gift(c, s, color); break;
            case "privacy": Shield(c, s, color); break;
            // Three quarters of a ring, from the top clockwise to the left. The open upper-left
            // quarter is what makes a rotation of the icon visible.
            case "spinner": Raylib.DrawRing(c, s * 0.3f, s * 0.42f, -90f, 180f, 48, color); break;
            case "mystery": Mystery(c, s, color); break;
            case "rays": Rays(c, s, color); break;
            default:
                // The lower bound keeps the placeholder at least one unit thick: at s = 10 the
                // factor alone would give 0.6.
                Raylib.DrawRectangleRoundedLinesEx(Box(c, s, -0.4f, -0.4f, 0.4f, 0.4f), 0.3f, 8, MathF.Max(1f, s * 0.06f), color);
                return false;
        }
        return true;
    }

    // ---- helpers --------------------------------------------------------------------------

    private static Vector2 P(Vector2 c, float s, float x, float y) => c + new Vector2(x * s, y * s);

    /// <summary>
    /// Takes two opposite corners, not a corner and a size, so x0 must be below x1 and y0 below y1.
    /// With c = (100, 100) and s = 50, the corners -0.4 and 0.4 give a 40 by 40 box at (80, 80).
    /// </summary>
    private static Rectangle Box(Vector2 c, float s, float x0, float y0, float x1, float y1) =>
        new(c.X + x0 * s, c.Y + y0 * s, (x1 - x0) * s, (y1 - y0) * s);

    /// <summary>
    /// A factor below 1 darkens and one above 1 lightens; alpha is kept. The cap at 255 comes
    /// before the cast to byte: 200 * 1.6 is 320 and becomes 255.
    /// </summary>
    private static RlColor Shade(RlColor c, float k) => new((byte)System.Math.Min(255f, c.R * k), (byte)System.Math.Min(255f, c.G * k), (byte)System.Math.Min(255f, c.B * k), c.A);

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // Raylib drops triangles whose corners run clockwise on screen. With y down a positive
        // cross product means clockwise, as for (0,0), (1,0), (0,1), which gives 1, so b and c are
        // swapped in that case.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>A thick line with round ends.</summary>
    private static void Stroke(Vector2 a, Vector2 b, float w, RlColor color)
    {
        // The line itself ends square. The circles of half its width round the ends and also fill
        // the notch where two strokes meet at an angle.
        Raylib.DrawLineEx(a, b, w, color);
        Raylib.DrawCircleV(a, w / 2f, color);
        Raylib.DrawCircleV(b, w / 2f, color);
    }

    /// <summary>A filled convex polygon from points in unit-square coordinates.</summary>
    private static void Convex(Vector2 c, float s, RlColor color, params ReadOnlySpan<float> xy)
    {
        // Points beyond the buffer are dropped, and so is an unpaired last value. Fewer than three
        // points draw nothing.
        int n = System.Math.Min(_fan.Length, xy.Length / 2);
        for (int i = 0; i < n; i++) _fan[i] = P(c, s, xy[2 * i], xy[2 * i + 1]);
        // The fan starts at the first point, so n points give n - 2 triangles; four points give
        // (0,1,2) and (0,2,3). A dented outline would be filled across its dent.
        for (int i = 1; i + 1 < n; i++) Tri(_fan[0], _fan[i], _fan[i + 1], color);
    }

    // ---- icons ----------------------------------------------------------------------------

    private static void Pause(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawRectangleRounded(Box(c, s, -0.25f, -0.32f, -0.07f, 0.32f), 0.5f, 6, k);
        Raylib.DrawRectangleRounded(Box(c, s, 0.07f, -0.32f, 0.25f, 0.32f), 0.5f, 6, k);
    }

    /// <summary>
    /// The corners' x values average -0.02, so the triangle's centre of mass sits almost on c even
    /// though its box leans to the right.
    /// </summary>
    private static void Play(Vector2 c, float s, RlColor k) =>
        Convex(c, s, k, -0.2f, -0.34f, 0.34f, 0f, -0.2f, 0.34f);

    private static void Restart(Vector2 c, float s, RlColor k)
    {
        // an open circle turning clockwise, arrow head at its end
        Raylib.DrawRing(c, s * 0.22f, s * 0.33f, -40f, 250f, 48, k);
        // The head sits at the ring's -40 degree end, on the middle radius 0.275 = (0.22 + 0.33) /
        // 2. Angles grow clockwise with y down, so going against the tangent leads off the ring
        // into its 70 degree gap. This angle must match the ring's start angle.
        float a = -40f * MathF.PI / 180f;
        var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (s * 0.275f);
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        Tri(tip + normal * (s * 0.17f), tip - normal * (s * 0.17f), tip - tangent * (s * 0.2f), k);
    }

    private static void Levels(Vector2 c, float s, RlColor k)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Tiles of 0.2 at a pitch of 0.26 leave gaps of 0.06 and span -0.36 to 0.36, so
                // the grid is centred. A new tile size or pitch needs a new start value.
                float x = -0.36f + col * 0.26f, y = -0.36f + row * 0.26f;
                Raylib.DrawRectangleRounded(Box(c, s, x, y, x + 0.2f, y + 0.2f), 0.35f, 4, k);
            }
    }

    private static void Skin(Vector2 c, float s, RlColor k)
    {
        // a small cube: light top, mid left, dark right
        Convex(c, s, k, 0f, -0.38f, 0.34f, -0.2f, 0f, -0.02f, -0.34f, -0.2f);
        // The three faces meet at (0, -0.02), and neighbours repeat the points of their common
        // edge. Move a corner in each face that uses it, or a gap opens between them.
        Convex(c, s, Shade(k, 0.78f), -0.34f, -0.2f, 0f, -0.02f, 0f, 0.4f, -0.34f, 0.2f);
        Convex(c, s, Shade(k, 0.58f), 0.34f, -0.2f, 0.34f, 0.2f, 0f, 0.4f, 0f, -0.02f);
    }

    private static void Bomb(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawCircleV(P(c, s, -0.06f, 0.08f), s * 0.3f, k);
        // DrawRectanglePro puts the given origin point at the rectangle's position and turns about
        // it. With half the size as origin, the neck is centred on (0.14, -0.16) and tilts in
        // place.
        Raylib.DrawRectanglePro(new Rectangle(P(c, s, 0.14f, -0.16f).X, P(c, s, 0.14f, -0.16f).Y, s * 0.16f, s * 0.12f), new Vector2(s * 0.08f, s * 0.06f), -45f, k);
        Raylib.DrawLineEx(P(c, s, 0.19f, -0.21f), P(c, s, 0.3f, -0.33f), s * 0.05f, k);
        Star(P(c, s, 0.34f, -0.37f), s * 0.22f, k, 0f);
        // The highlight is lighter and half as opaque as the body. Shade caps at 255, so on a pure
        // white icon it blends in.
        Raylib.DrawCircleV(P(c, s, -0.16f, -0.02f), s * 0.07f, Shade(k, 1.6f) with { A = (byte)(k.A * 0.5f) });
    }

    private static void Time(Vector2 c, float s, RlColor k)
    {
        // The dial sits 0.06 low to make room for the button: its top is at -0.30, and the stem
        // from -0.38 to -0.28 overlaps both dial and button, leaving no seam.
        var centre = P(c, s, 0f, 0.06f);
        Raylib.DrawRing(centre, s * 0.27f, s * 0.36f, 0f, 360f, 48, k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.09f, -0.46f, 0.09f, -0.36f), 0.4f, 4, k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.035f, -0.38f, 0.035f, -0.28f), 0.2f, 2, k);
        Stroke(centre, centre + new Vector2(0f, -s * 0.17f), s * 0.07f, k);
        Stroke(centre, centre + new Vector2(s * 0.12f, s * 0.05f), s * 0.07f, k);
    }

    private static void Moves(Vector2 c, float s, RlColor k)
    {
        // four-way arrows: a move in any direction
        float w = s * 0.08f;
        // The shafts stop at 0.3, where the bases of the arrow heads lie, so the heads cover the
        // round ends; the tips reach 0.46.
        Stroke(P(c, s, -0.3f, 0f), P(c, s, 0.3f, 0f), w, k);
        Stroke(P(c, s, 0f, -0.3f), P(c, s, 0f, 0.3f), w, k);
        Convex(c, s, k, 0f, -0.46f, 0.13f, -0.3f, -0.13f, -0.3f);
        Convex(c, s, k, 0f, 0.46f, -0.13f, 0.3f, 0.13f, 0.3f);
        Convex(c, s, k, -0.46f, 0f, -0.3f, -0.13f, -0.3f, 0.13f);
        Convex(c, s, k, 0.46f, 0f, 0.3f, 0.13f, 0.3f, -0.13f);
    }

    private static void Coin(Vector2 c, float s, RlColor k)
    {
        // Painted from back to front: the darker disc shows as a rim 0.06 wide around the face,
        // and the inner ring and star reuse its tone.
        Raylib.DrawCircleV(c, s * 0.42f, Shade(k, 0.8f));
        Raylib.DrawCircleV(c, s * 0.36f, k);
        Raylib.DrawRing(c, s * 0.27f, s * 0.31f, 0f, 360f, 40, Shade(k, 0.8f));
        Star(c, s * 0.36f, Shade(k, 0.8f), 0f);
    }

    private static void Hand(Vector2 c, float s, RlColor k)
    {
        // a pointing hand: index finger up, the other fingers folded into the fist, thumb across
        var dark = Shade(k, 0.62f);
        // A roundness of 1 turns the rectangle into a capsule, which gives the fingers and the
        // thumb their round ends.
        Raylib.DrawRectangleRounded(Box(c, s, -0.14f, -0.47f, 0.05f, 0.08f), 1f, 10, k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.2f, -0.08f, 0.34f, 0.46f), 0.5f, 10, k);
        Raylib.DrawRectangleRounded(Box(c, s, 0.05f, -0.16f, 0.17f, 0.1f), 1f, 8, k);
        Raylib.DrawRectangleRounded(Box(c, s, 0.16f, -0.12f, 0.28f, 0.12f), 1f, 8, k);
        Raylib.DrawRectangleRounded(Box(c, s, 0.25f, -0.06f, 0.36f, 0.14f), 1f, 8, k);
        // The parts of the hand share one colour and overlap, so these dark creases are what
        // separates them. They come after the shapes they divide and stay at least one unit wide
        // at small sizes.
        float w = MathF.Max(1f, s * 0.03f);
        Raylib.DrawLineEx(P(c, s, 0.165f, -0.08f), P(c, s, 0.165f, 0.06f), w, dark);
        Raylib.DrawLineEx(P(c, s, 0.265f, -0.03f), P(c, s, 0.265f, 0.08f), w, dark);
        Raylib.DrawRectangleRounded(Box(c, s, -0.36f, 0.04f, 0.0f, 0.2f), 1f, 8, k);
        Raylib.DrawLineEx(P(c, s, -0.12f, 0.2f), P(c, s, 0.04f, 0.2f), w, dark);
    }

    private static void NoInternet(Vector2 c, float s, RlColor k)
    {
        // The arcs and the dot share this point below the centre. With y down 270 degrees is
        // straight up, so 225 to 315 opens a quarter circle upwards; the widest arc tops out at
        // 0.3 - 0.62 = -0.32.
        var o = P(c, s, 0f, 0.3f);
        Raylib.DrawRing(o, s * 0.52f, s * 0.62f, 225f, 315f, 32, k);
        Raylib.DrawRing(o, s * 0.33f, s * 0.43f, 225f, 315f, 24, k);
        Raylib.DrawRing(o, s * 0.14f, s * 0.24f, 225f, 315f, 16, k);
        Raylib.DrawCircleV(o, s * 0.07f, k);
        // Drawn last and darker, so that the slash stays readable across the arcs.
        Stroke(P(c, s, -0.38f, -0.4f), P(c, s, 0.38f, 0.36f), s * 0.08f, Shade(k, 0.55f));
    }

    private static void Close(Vector2 c, float s, RlColor k)
    {
        float w = s * 0.12f;
        Stroke(P(c, s, -0.25f, -0.25f), P(c, s, 0.25f, 0.25f), w, k);
        Stroke(P(c, s, 0.25f, -0.25f), P(c, s, -0.25f, 0.25f), w, k);
    }

    /// <summary>A five-pointed star with outer radius 0.5 s.</summary>
    public static void Star(Vector2 c, float s, RlColor k, float rotation)
    {
        // The inner radius sets how deep the notches are: a larger factor gives a blunter star.
        float outer = s * 0.5f, inner = outer * 0.45f;
        // nudge down so the star looks centred
        var centre = c + new Vector2(0f, s * 0.04f);
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first point at the top. Steps of 36 degrees then
            // alternate outer tips (even i) and inner notches (odd i); rotation is in degrees,
            // clockwise on screen.
            float a = (-90f + rotation + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            _fan[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A star is not convex, so its triangles fan out from the centre and not from a corner as
        // in Convex. The modulo closes the outline by joining point 9 to point 0.
        for (int i = 0; i < 10; i++) Tri(centre, _fan[i], _fan[(i + 1) % 10], k);
    }

    private static void Settings(Vector2 c, float s, RlColor k)
    {
        // Each bar runs through the centre and turns about its middle, so its ends stick out to
        // 0.43 s. The ring drawn afterwards fills the wedges between the bars out to 0.33 s, which
        // leaves teeth 0.1 s long.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, s * 0.17f, s * 0.86f), new Vector2(s * 0.085f, s * 0.43f), a, k);
        }
        Raylib.DrawRing(c, s * 0.13f, s * 0.33f, 0f, 360f, 40, k);
    }

    private static void Video(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawRectangleRounded(Box(c, s, -0.42f, -0.24f, 0.16f, 0.24f), 0.3f, 6, k);
        // The tip at x = 0.1 lies inside the body, which ends at 0.16, so the two shapes join
        // without a gap.
        Convex(c, s, k, 0.1f, 0f, 0.42f, -0.22f, 0.42f, 0.22f);
        Raylib.DrawCircleV(P(c, s, -0.2f, -0.02f), s * 0.08f, Shade(k, 0.6f));
    }

    private static void Check(Vector2 c, float s, RlColor k)
    {
        float w = s * 0.13f;
        // Both strokes use the point (-0.08, 0.24), where their round ends form a smooth corner.
        Stroke(P(c, s, -0.3f, 0.02f), P(c, s, -0.08f, 0.24f), w, k);
        Stroke(P(c, s, -0.08f, 0.24f), P(c, s, 0.32f, -0.22f), w, k);
    }

    private static void Heart(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawCircleV(P(c, s, -0.18f, -0.1f), s * 0.2f, k);
        Raylib.DrawCircleV(P(c, s, 0.18f, -0.1f), s * 0.2f, k);
        // The side corners lie about 0.199 s from the circle centres, practically on their 0.2 s
        // rims, so the lobes run into the lower point without a step.
        Convex(c, s, k, -0.37f, -0.04f, 0f, -0.1f, 0.37f, -0.04f, 0f, 0.38f);
    }

    private static void Lock(Vector2 c, float s, RlColor k)
    {
        // The upper half of a ring; the two rectangles carry it down as legs. Their width 0.09
        // equals the ring's thickness, 0.23 - 0.14, and they end 0.02 inside the body, which is
        // drawn over them.
        Raylib.DrawRing(P(c, s, 0f, -0.1f), s * 0.14f, s * 0.23f, 180f, 360f, 24, k);
        Raylib.DrawRectangle((int)MathF.Round(c.X - s * 0.23f), (int)MathF.Round(c.Y - s * 0.1f), (int)MathF.Round(s * 0.09f), (int)MathF.Round(s * 0.1f), k);
        Raylib.DrawRectangle((int)MathF.Round(c.X + s * 0.14f), (int)MathF.Round(c.Y - s * 0.1f), (int)MathF.Round(s * 0.09f), (int)MathF.Round(s * 0.1f), k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.33f, -0.02f, 0.33f, 0.42f), 0.25f, 6, k);
        Raylib.DrawCircleV(P(c, s, 0f, 0.16f), s * 0.06f, Shade(k, 0.6f));
        Raylib.DrawRectangleRec(Box(c, s, -0.025f, 0.16f, 0.025f, 0.3f), Shade(k, 0.6f));
    }

    /// <summary>
    /// With waves false the loudspeaker is drawn alone, without the two arcs.
    /// </summary>
    private static void Sound(Vector2 c, float s, RlColor k, bool waves)
    {
        Raylib.DrawRectangleRec(Box(c, s, -0.4f, -0.12f, -0.22f, 0.12f), k);
        Convex(c, s, k, -0.26f, -0.12f, 0.02f, -0.34f, 0.02f, 0.34f, -0.26f, 0.12f);
        if (!waves) return;
        // Both arcs are centred on the mouth of the cone at x = 0.02 and spread 50 degrees to
        // either side of straight right.
        Raylib.DrawRing(P(c, s, 0.02f, 0f), s * 0.14f, s * 0.2f, -50f, 50f, 16, k);
        Raylib.DrawRing(P(c, s, 0.02f, 0f), s * 0.28f, s * 0.34f, -50f, 50f, 20, k);
    }

    private static void Music(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawCircleV(P(c, s, -0.2f, 0.26f), s * 0.12f, k);
        Raylib.DrawCircleV(P(c, s, 0.24f, 0.18f), s * 0.12f, k);
        // The stems start at the height of the note heads' centres and overlap their edges by
        // 0.02. The beam below reuses the stems' top corners, so these numbers have to change
        // together.
        Raylib.DrawRectangleRec(Box(c, s, -0.1f, -0.3f, -0.03f, 0.26f), k);
        Raylib.DrawRectangleRec(Box(c, s, 0.34f, -0.38f, 0.41f, 0.18f), k);
        Convex(c, s, k, -0.1f, -0.3f, 0.41f, -0.38f, 0.41f, -0.24f, -0.1f, -0.16f);
    }

    private static void Vibrate(Vector2 c, float s, RlColor k)
    {
        Raylib.DrawRectangleRoundedLinesEx(Box(c, s, -0.16f, -0.36f, 0.16f, 0.36f), 0.3f, 6, s * 0.07f, k);
        float w = s * 0.05f;
        // Runs for -1 and 1, mirroring the same zigzag to the left and right of the phone outline.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.3f, x2 = side * 0.4f;
            Stroke(P(c, s, x, -0.2f), P(c, s, x2, -0.1f), w, k);
            Stroke(P(c, s, x2, -0.1f), P(c, s, x, 0.0f), w, k);
            Stroke(P(c, s, x, 0.0f), P(c, s, x2, 0.1f), w, k);
            Stroke(P(c, s, x2, 0.1f), P(c, s, x, 0.2f), w, k);
        }
    }

    private static void Home(Vector2 c, float s, RlColor k)
    {
        Convex(c, s, k, 0f, -0.42f, 0.44f, -0.02f, -0.44f, -0.02f);
        // The wall begins 0.04 above the roof's lower edge, which hides the seam between them.
        Raylib.DrawRectangleRec(Box(c, s, -0.3f, -0.06f, 0.3f, 0.4f), k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.09f, 0.12f, 0.09f, 0.4f), 0.3f, 4, Shade(k, 0.6f));
    }

    private static void Arrow(Vector2 c, float s, RlColor k, float dir)
    {
        float w = s * 0.12f;
        // dir is 1 for right and -1 for left and mirrors the x values. The three strokes meet at
        // the tip, x = 0.3 * dir.
        Stroke(P(c, s, -0.3f * dir, 0f), P(c, s, 0.3f * dir, 0f), w, k);
        Stroke(P(c, s, 0.3f * dir, 0f), P(c, s, 0.05f * dir, -0.26f), w, k);
        Stroke(P(c, s, 0.3f * dir, 0f), P(c, s, 0.05f * dir, 0.26f), w, k);
    }

    private static void Gift(Vector2 c, float s, RlColor k)
    {
        var dark = Shade(k, 0.65f);
        Raylib.DrawRectangleRec(Box(c, s, -0.34f, -0.04f, 0.34f, 0.42f), k);
        Raylib.DrawRectangleRounded(Box(c, s, -0.4f, -0.2f, 0.4f, 0.0f), 0.2f, 4, k);
        // The ribbon follows the box and the lid so that it crosses both. The thin dark strip
        // after it marks the lid's lower edge, which would otherwise vanish, as lid and box share
        // a colour.
        Raylib.DrawRectangleRec(Box(c, s, -0.06f, -0.2f, 0.06f, 0.42f), dark);
        Raylib.DrawRectangleRec(Box(c, s, -0.34f, -0.04f, 0.34f, 0.02f), dark);
        Raylib.DrawRing(P(c, s, -0.12f, -0.27f), s * 0.05f, s * 0.11f, 0f, 360f, 16, k);
        Raylib.DrawRing(P(c, s, 0.12f, -0.27f), s * 0.05f, s * 0.11f, 0f, 360f, 16, k);
    }

    private static void Shield(Vector2 c, float s, RlColor k)
    {
        // The corners go round the outline in order and stay convex, as the fan in Convex
        // requires.
        Convex(c, s, k, 0f, -0.44f, 0.36f, -0.3f, 0.33f, 0.08f, 0f, 0.46f, -0.33f, 0.08f, -0.36f, -0.3f);
        var dark = Shade(k, 0.55f);
        float w = s * 0.08f;
        Stroke(P(c, s, -0.15f, 0.0f), P(c, s, -0.03f, 0.12f), w, dark);
        Stroke(P(c, s, -0.03f, 0.12f), P(c, s, 0.17f, -0.12f), w, dark);
    }

    /// <summary>A prize cube with a question mark on each of its two front faces.</summary>
    private static void Mystery(Vector2 c, float s, RlColor k)
    {
        // The cube goes first because the marks lie on its faces. They are white whatever the
        // icon's colour, but take over its alpha so that they fade with it.
        Skin(c, s, k);
        var mark = new RlColor((byte)255, (byte)255, (byte)255, k.A);
        Question(P(c, s, -0.17f, 0.07f), s * 0.62f, mark);
        Question(P(c, s, 0.17f, 0.07f), s * 0.62f, mark);
    }

    /// <summary>A question mark about <paramref name="s"/> / 2 tall around <paramref name="c"/>.</summary>
    private static void Question(Vector2 c, float s, RlColor k)
    {
        float w = s * 0.075f, r = s * 0.085f;
        var top = P(c, s, 0f, -0.11f);
        Raylib.DrawRing(top, r, r + w, 180f, 400f, 24, k);
        // The arc ends at 400 degrees, which is 40 past a full turn, so the stroke starts there,
        // at the middle of the ring's thickness. Change the two angles together or the hook breaks
        // off.
        float a = 40f * MathF.PI / 180f;
        var hook = top + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + w / 2f);
        Stroke(hook, P(c, s, 0f, 0.05f), w, k);
        Raylib.DrawCircleV(P(c, s, 0f, 0.17f), w * 0.75f, k);
    }

    /// <summary>A burst of light: twelve rays round a soft glow, fading to the edge.</summary>
    private static void Rays(Vector2 c, float s, RlColor k)
    {
        // Same colour with zero alpha, so the blend towards the tips changes opacity and not hue.
        var edge = k with { A = 0 };
        for (int i = 0; i < 12; i++)
        {
            // Rays are 30 degrees apart and about 14 degrees wide (2 * 0.12 radians), which leaves
            // dark gaps of about 16.
            float a = i * MathF.PI / 6f, half = 0.12f;
            var p0 = c + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * (s * 0.5f);
            var p1 = c + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * (s * 0.5f);
            // bright at the centre, clear at the tips; corners in the order raylib keeps (see Tri)
            float cross = (p1.X - c.X) * (p0.Y - c.Y) - (p1.Y - c.Y) * (p0.X - c.X);
            var (b, d) = cross > 0f ? (p0, p1) : (p1, p0);
            // Sent as raw vertices because the fade needs a colour per corner, while DrawTriangle
            // takes one colour for the whole triangle.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(k.R, k.G, k.B, k.A);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.End();
        }
        // Four discs with radii from 0.28 s down to 0.07 s pile up: the rim gets one faint layer
        // and the middle gets four, which makes the glow brighten inwards.
        for (int r = 4; r >= 1; r--)
            Raylib.DrawCircleV(c, s * 0.07f * r, k with { A = (byte)(k.A * 0.18f) });
    }
}
