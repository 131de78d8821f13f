/*
 * Turns a sprite name and a rectangle into shapes drawn at once through raylib, keeping no state
 * between calls. Draw picks the shape by name: bars, circles and panels use the rectangle as
 * given, while icons first go through Icon, which gives them a centred square. The icon methods
 * then place their parts as fractions of that square with At, so they scale with it, and send
 * their triangles through Triangle, which settles the corner order. Panels either go to raylib's
 * rounded rectangle or, while the flat shader is drawing, to Panel, which marks its texture
 * coordinates so that the shader can round the corners.
 */
using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Ui;

namespace Stuntline.Desktop.Ui;

/// <summary>Draws the named sprites with plain shapes, so the game needs no picture files.</summary>
public static class SpritePainter
{
    /// <param name="cutCorners">Whether the flat shader is drawing, which cuts a panel's round corners out of its four quarters.</param>
    public static void Draw(string? name, Rectangle r, Color color, float cornerRadius, bool cutCorners)
    {
        // A null or unknown name draws the rounded panel instead of failing. Only that default
        // case reads cornerRadius and cutCorners.
        switch (name)
        {
            case SpriteNames.Bar: Raylib.DrawRectangleRec(r, color); return;
            case SpriteNames.Circle: Raylib.DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) / 2, color); return;
            case SpriteNames.Lock: Lock(Icon(r), color); return;
            case SpriteNames.SoundOn: Speaker(Icon(r), color, muted: false); return;
            case SpriteNames.SoundOff: Speaker(Icon(r), color, muted: true); return;
            // Arrow draws a right-pointing arrow and turns it by these degrees. With y running
            // down a positive turn is clockwise, so 90 points down and 270 up.
            case SpriteNames.ArrowLeft: Arrow(Icon(r), color, 180); return;
            case SpriteNames.ArrowRight: Arrow(Icon(r), color, 0); return;
            case SpriteNames.ArrowUp: Arrow(Icon(r), color, 270); return;
            case SpriteNames.ArrowDown: Arrow(Icon(r), color, 90); return;
            case SpriteNames.Play: PlayIcon(Icon(r), color); return;
            case SpriteNames.Pause: PauseIcon(Icon(r), color); return;
            case SpriteNames.Camera: CameraIcon(Icon(r), color); return;
            case SpriteNames.Restart: RestartIcon(Icon(r), color, mirrored: false); return;
            case SpriteNames.RestartMirrored: RestartIcon(Icon(r), color, mirrored: true); return;
            case SpriteNames.Home: HomeIcon(Icon(r), color); return;
            case SpriteNames.Star: Star(Icon(r), color); return;
            default:
                // Panel sends whole rectangular quarters and relies on the shader to round them,
                // so cutCorners must be true only while that shader draws; under another one the
                // corners would stay square.
                if (cutCorners) Panel(r, Math.Clamp(cornerRadius, 0f, 1f), color);
                else Raylib.DrawRectangleRounded(r, Math.Clamp(cornerRadius, 0f, 1f), 8, color);
                return;
        }
    }

    /// <summary>
    /// A rounded panel as four quads, one a quarter, the flat shader leaving out what lies beyond its round corner:
    /// drawn as the window library draws it, nine parts and fans of corners, the software renderer shaded the blocks
    /// of pixels along every seam between two of its 42 triangles twice. The corner's radius is the window library's.
    /// </summary>
    private static void Panel(Rectangle r, float roundness, Color color)
    {
        // Roundness is a share of half the shorter side: a 200 x 100 panel at 0.5 gets a radius of
        // 25 pixels, and at 1 its short ends become half circles.
        float radius = MathF.Min(r.Width, r.Height) * roundness / 2;
        // The radius divides below, so a square-cornered panel has to leave here; panels under a
        // pixel wide or high go the same way.
        if (r.Width < 1 || r.Height < 1 || radius <= 0)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        // For the 200 x 100 panel with radius 25, inner comes to (-3, -1). Across a quarter the
        // coordinates then run from -3 to 1 and from -1 to 1, with 0 at the corner circle's centre
        // and 1 at the panel's edge. Both are positive only in the corner's own square, where a
        // length over 1 lies beyond the arc.
        var middle = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The middle's place from each quarter's corner centre, in radii: the straight part's half-extent, negative.
        var inner = new Vector2(-(r.Width / 2 - radius) / radius, -(r.Height / 2 - radius) / radius);
        // In this mode every four vertices make one quad, so each quarter must send exactly four.
        // The colour set next holds for all sixteen.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var (sx, sy) in Quarters)
        {
            var outer = new Vector2(middle.X + sx * r.Width / 2, middle.Y + sy * r.Height / 2);
            // Counter-clockwise on the screen whichever quarter it is.
            if (sx * sy > 0)
            {
                // For the top left quarter this goes from the middle up, then left, then down. The
                // other branch visits the same four corners the opposite way round, because
                // flipping one axis reverses the turn; raylib's default culling drops clockwise
                // faces.
                QuarterCorner(middle.X, middle.Y, inner.X, inner.Y);
                QuarterCorner(middle.X, outer.Y, inner.X, 1);
                QuarterCorner(outer.X, outer.Y, 1, 1);
                QuarterCorner(outer.X, middle.Y, 1, inner.Y);
            }
            else
            {
                QuarterCorner(middle.X, middle.Y, inner.X, inner.Y);
                QuarterCorner(outer.X, middle.Y, 1, inner.Y);
                QuarterCorner(outer.X, outer.Y, 1, 1);
                QuarterCorner(middle.X, outer.Y, inner.X, 1);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// Signs of each quarter's direction from the middle, y down: top left, top right, bottom
    /// right, bottom left.
    /// </summary>
    private static readonly (float X, float Y)[] Quarters = { (-1, -1), (1, -1), (1, 1), (-1, 1) };

    /// <summary>Added to a panel's texture coordinates, so the flat shader tells them from other shapes' (see <see cref="Stuntline.Desktop.Rendering.FlatShader"/>).</summary>
    public const float CornerMark = 4096f;

    private static void QuarterCorner(float x, float y, float fromCornerX, float fromCornerY)
    {
        // A vertex takes the texture coordinate current when it is sent, so this call must come
        // before Vertex2f. An inner value of -3 is sent as 4093 and the outer edge as 4097.
        Rlgl.TexCoord2f(CornerMark + fromCornerX, CornerMark + fromCornerY);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>The largest centred square of the rectangle, less a small margin.</summary>
    private static Rectangle Icon(Rectangle r)
    {
        // A 100 x 60 rectangle gives a square of 54 at an offset of (23, 3).
        float s = MathF.Min(r.Width, r.Height) * 0.9f;
        return new Rectangle(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
    private static Vector2 At(Rectangle r, float u, float v) => new(r.X + r.Width * u, r.Y + r.Height * v);

    // Raylib fills triangles given counter-clockwise on screen (y down): list corners in that order.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down a positive cross product means the corners run clockwise, so two are
        // swapped. Callers may therefore list corners in either order, which turned and mirrored
        // icons depend on.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Lock(Rectangle r, Color color)
    {
        var body = new Rectangle(r.X + r.Width * 0.18f, r.Y + r.Height * 0.45f, r.Width * 0.64f, r.Height * 0.5f);
        // Angles run clockwise from the right, so 180 to 360 is the upper half of the ring. The
        // two legs below match its thickness, 0.24 to 0.33 and 0.67 to 0.76, and reach past the
        // body's top at 0.45 so that no gap shows.
        Raylib.DrawRing(At(r, 0.5f, 0.45f), r.Width * 0.17f, r.Width * 0.26f, 180, 360, 16, color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.24f, r.Y + r.Height * 0.38f, r.Width * 0.09f, r.Height * 0.1f), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.67f, r.Y + r.Height * 0.38f, r.Width * 0.09f, r.Height * 0.1f), color);
        Raylib.DrawRectangleRounded(body, 0.25f, 6, color);
        // The keyhole is black laid over the body, with its alpha tied to the icon's so that both
        // fade together: 255 gives 114.
        var hole = new Color(0, 0, 0, (int)(color.A * 0.45f));
        Raylib.DrawCircleV(At(r, 0.5f, 0.64f), r.Width * 0.06f, hole);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.475f, r.Y + r.Height * 0.66f, r.Width * 0.05f, r.Height * 0.14f), hole);
    }

    private static void Speaker(Rectangle r, Color color, bool muted)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.1f, r.Y + r.Height * 0.37f, r.Width * 0.18f, r.Height * 0.26f), color);
        // The cone is a four-cornered shape split along a diagonal into two triangles. It starts
        // at 0.26, inside the box that ends at 0.28, to hide the seam.
        Triangle(At(r, 0.26f, 0.37f), At(r, 0.5f, 0.14f), At(r, 0.5f, 0.86f), color);
        Triangle(At(r, 0.26f, 0.37f), At(r, 0.5f, 0.86f), At(r, 0.26f, 0.63f), color);
        float t = r.Width * 0.06f;
        if (muted)
        {
            Raylib.DrawLineEx(At(r, 0.62f, 0.34f), At(r, 0.9f, 0.66f), t, color);
            Raylib.DrawLineEx(At(r, 0.62f, 0.66f), At(r, 0.9f, 0.34f), t, color);
        }
        else
        {
            // Both waves are arcs centred on the cone's wide end, 50 degrees to either side of
            // straight right.
            Raylib.DrawRing(At(r, 0.5f, 0.5f), r.Width * 0.16f, r.Width * 0.16f + t, -50, 50, 12, color);
            Raylib.DrawRing(At(r, 0.5f, 0.5f), r.Width * 0.3f, r.Width * 0.3f + t, -50, 50, 16, color);
        }
    }

    private static void Arrow(Rectangle r, Color color, float degrees)
    {
        var c = Center(r);
        float s = r.Width;
        Vector2 Rot(float x, float y)
        {
            // Turns a point given from the icon's centre, in shares of its side, so at 90 degrees
            // the tip (0.42, 0) lands at (0, 0.42), below the centre.
            float a = degrees * MathF.PI / 180f;
            return c + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a)) * s;
        }
        Triangle(Rot(0.42f, 0), Rot(0.02f, -0.36f), Rot(0.02f, 0.36f), color);
        // The shaft is two triangles because DrawRectangleRec draws only upright rectangles. It
        // runs to 0.05, past the head's base at 0.02.
        Triangle(Rot(-0.4f, -0.13f), Rot(0.05f, -0.13f), Rot(0.05f, 0.13f), color);
        Triangle(Rot(-0.4f, -0.13f), Rot(0.05f, 0.13f), Rot(-0.4f, 0.13f), color);
    }

    private static void PlayIcon(Rectangle r, Color color) => Triangle(At(r, 0.25f, 0.12f), At(r, 0.25f, 0.88f), At(r, 0.88f, 0.5f), color);

    private static void PauseIcon(Rectangle r, Color color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.12f, r.Width * 0.2f, r.Height * 0.76f), 0.3f, 4, color);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.6f, r.Y + r.Height * 0.12f, r.Width * 0.2f, r.Height * 0.76f), 0.3f, 4, color);
    }

    private static void CameraIcon(Rectangle r, Color color)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.05f, r.Y + r.Height * 0.28f, r.Width * 0.9f, r.Height * 0.58f), 0.25f, 6, color);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.32f, r.Y + r.Height * 0.16f, r.Width * 0.36f, r.Height * 0.2f), 0.3f, 4, color);
        var lens = new Color(0, 0, 0, (int)(color.A * 0.5f));
        // The order matters: the smaller disc in the icon's colour covers the middle of the dark
        // one and leaves a dark ring.
        Raylib.DrawCircleV(At(r, 0.5f, 0.57f), r.Width * 0.19f, lens);
        Raylib.DrawCircleV(At(r, 0.5f, 0.57f), r.Width * 0.12f, color);
    }

    /// <summary>A ring open on the right with an arrowhead at its lower end; mirrored, open on the left.</summary>
    private static void RestartIcon(Rectangle r, Color color, bool mirrored)
    {
        float side = mirrored ? -1f : 1f;
        // Each ring spans 280 degrees, leaving an 80 degree gap centred on the left when mirrored
        // and on the right otherwise.
        if (mirrored) Raylib.DrawRing(Center(r), r.Width * 0.26f, r.Width * 0.36f, -140, 140, 24, color);
        else Raylib.DrawRing(Center(r), r.Width * 0.26f, r.Width * 0.36f, 40, 320, 24, color);
        // The ring's lower end, at 40 degrees or its mirror image; 0.31 is midway between the
        // ring's radii.
        var tip = At(r, 0.5f, 0.5f) + new Vector2(side * MathF.Cos(40 * MathF.PI / 180), MathF.Sin(40 * MathF.PI / 180)) * r.Width * 0.31f;
        Triangle(tip + new Vector2(-side * r.Width * 0.2f, 0), tip + new Vector2(side * r.Width * 0.14f, 0), tip + new Vector2(0, -r.Width * 0.2f), color);
    }

    private static void HomeIcon(Rectangle r, Color color)
    {
        // The roof's base at 0.5 overlaps the walls, which start at 0.48.
        Triangle(At(r, 0.5f, 0.08f), At(r, 0.05f, 0.5f), At(r, 0.95f, 0.5f), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.18f, r.Y + r.Height * 0.48f, r.Width * 0.64f, r.Height * 0.44f), color);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.42f, r.Y + r.Height * 0.64f, r.Width * 0.16f, r.Height * 0.28f), new Color(0, 0, 0, (int)(color.A * 0.45f)));
    }

    private static void Star(Rectangle r, Color color)
    {
        var c = Center(r);
        float outer = r.Width * 0.48f, inner = r.Width * 0.2f;
        for (int i = 0; i < 5; i++)
        {
            // The points are 72 degrees apart, the first straight up. The notches lie 36 degrees
            // to either side, so neighbours share one: the first point's right notch and the
            // second's left are both at -54.
            float a = (-90 + 72 * i) * MathF.PI / 180f;
            float l = a - 36 * MathF.PI / 180f, rr = a + 36 * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var left = c + new Vector2(MathF.Cos(l), MathF.Sin(l)) * inner;
            var right = c + new Vector2(MathF.Cos(rr), MathF.Sin(rr)) * inner;
            Triangle(tip, left, right, color);
            // Fills the part between the notches and the centre; without it the star would have a
            // hollow pentagon in its middle.
            Triangle(c, left, right, color);
        }
    }
}
