/*
 * Draws the table's art in code, as textures that are painted late. The constructor only ties each
 * sprite to a draw routine; the pixels come from a new PixelCanvas when the texture is painted, on
 * a worker or at first need. Panels are made on demand for each size and cached, while Emblem and
 * Ornament paint at once and return the bare canvas. In the draw routines y grows downward and
 * later calls cover earlier ones, so the order of shadow, body and gloss matters.
 */
using DiceTable.Engine;

namespace DiceTable.Art;

/// <summary>
/// Every picture of the table, painted by code at start-up: felt, porcelain plate, lids, dice, panels, lights, the
/// bird and the effect's emblem and ornament.
/// </summary>
public sealed class Pictures
{
    private static readonly Color32 Ivory = Color32.Hex(0xFBF7EC);
    private static readonly Color32 PipBlack = Color32.Hex(0x1B1B22);
    private static readonly Color32 PipRed = Color32.Hex(0xC8202B);
    private static readonly Color32 Gold = Color32.Hex(0xE8B94A);
    private static readonly Color32 GoldDark = Color32.Hex(0x9A6B16);

    public Pictures(int designWidth, int designHeight)
    {
        Felt = Paint("felt", designWidth, designHeight, DrawFelt);
        // Width and height are swapped, and DrawFelt takes its measures from the canvas, so one
        // routine serves both shapes.
        FeltWide = Paint("felt-wide", designHeight, designWidth, DrawFelt);
        Rim = Paint("rim", 640, 640, DrawRim);
        Plate = Paint("plate", 500, 500, DrawPlate);
        // The last argument picks the ornament: twelve dots on the first lid, eight stars on the
        // second.
        Lids = [Paint("lid-lacquer", 520, 520, c => DrawLid(c, Color32.Hex(0xD8432F), Color32.Hex(0x5E120C), false)),
            Paint("lid-indigo", 520, 520, c => DrawLid(c, Color32.Hex(0x3B5BC4), Color32.Hex(0x0E1A4A), true))];
        // The index is 0-based and the name 1-based: f = 0 paints die-1, with one pip.
        Dice = [.. Enumerable.Range(0, 6).Select(f => Paint($"die-{f + 1}", 128, 128, c => DrawDie(c, f, 1f)))];
        DiceDim = [.. Enumerable.Range(0, 6).Select(f => Paint($"die-dim-{f + 1}", 128, 128, c => DrawDie(c, f, 0.45f)))];
        Highlight = Paint("holder-highlight", 128, 128, DrawHighlight);
        MarkerSmall = Paint("marker-small", 256, 96, c => DrawPill(c, Color32.Hex(0x2E9BE8), Color32.Hex(0x0B3E73), true));
        MarkerBig = Paint("marker-big", 256, 96, c => DrawPill(c, Color32.Hex(0xF0503C), Color32.Hex(0x7A140D), true));
        MarkerIdle = Paint("marker-idle", 256, 96, c => DrawPill(c, Color32.Hex(0x3A4A40), Color32.Hex(0x18221C), false));
        Button = Paint("button", 320, 100, c => DrawPill(c, Color32.Hex(0xF6D064), Color32.Hex(0xB07A18), false));
        ButtonDark = Paint("button-dark", 320, 100, c => DrawPill(c, Color32.Hex(0x43604E), Color32.Hex(0x1C2D23), false));
        BulbOff = Paint("bulb-off", 40, 40, c => DrawBulb(c, false));
        BulbOn = Paint("bulb-on", 40, 40, c => DrawBulb(c, true));
        Bird = [Paint("bird-up", 96, 64, c => DrawBird(c, true)), Paint("bird-down", 96, 64, c => DrawBird(c, false))];
        Sparkle = Paint("sparkle", 48, 48, c => c.Glow(24, 24, 24, Color32.Hex(0xFFF2C0), 2.2f));
        // A shape value of -1 everywhere counts each pixel as inside, so the tile is filled right
        // to its edges.
        White = Paint("white", 4, 4, c => c.FillShape((_, _) => -1, (_, _) => Color32.White));
        Dot = Paint("dot", 32, 32, c => c.FillCircle(16, 16, 14, Color32.White));
        // Painting is pure arithmetic on separate buffers: all of it starts now, side by side, and the scenes are built
        // meanwhile. A picture needed before its painting is done waits for it. Of the two felts, only the one the
        // window shows is painted ahead (PaintFeltAhead); the other waits until a window of its shape needs it.
        Sprite[][] groups = [[Rim], [Plate], Lids, Dice, DiceDim, [Highlight], [MarkerSmall], [MarkerBig],
            [MarkerIdle], [Button], [ButtonDark], [BulbOff], [BulbOn], Bird, [Sparkle], [White], [Dot]];
        // One task runs per group, so the pictures within a group are painted one after another
        // while the groups run side by side.
        paintingAhead = Task.WhenAll(groups.Select(group => Task.Run(() => PaintAhead(group))));
    }

    private readonly Task paintingAhead;

    /// <summary>True once the painting started with the pictures is over (the felts aside), done or failed.</summary>
    public bool PaintedAhead => paintingAhead.IsCompleted;

    /// <summary>Starts painting, on a worker, the felt of a window of this shape.</summary>
    public Task PaintFeltAhead(bool landscape) => Task.Run(() => (landscape ? FeltWide : Felt).Texture.PaintAhead());

    private static void PaintAhead(Sprite[] group)
    {
        foreach (var sprite in group)
            sprite.Texture.PaintAhead();
    }

    public Sprite Felt { get; }

    /// <summary>The felt for the wide layout.</summary>
    public Sprite FeltWide { get; }
    public Sprite Rim { get; }
    public Sprite Plate { get; }
    public Sprite[] Lids { get; }
    /// <summary>
    /// Indexed by face minus one, as is DiceDim: a six is at index 5.
    /// </summary>
    public Sprite[] Dice { get; }
    public Sprite[] DiceDim { get; }
    public Sprite Highlight { get; }
    public Sprite MarkerSmall { get; }
    public Sprite MarkerBig { get; }
    public Sprite MarkerIdle { get; }
    public Sprite Button { get; }
    public Sprite ButtonDark { get; }
    public Sprite BulbOff { get; }
    public Sprite BulbOn { get; }
    /// <summary>
    /// Index 0 has the wings up, index 1 has them down.
    /// </summary>
    public Sprite[] Bird { get; }
    public Sprite Sparkle { get; }
    public Sprite White { get; }
    public Sprite Dot { get; }

    /// <summary>The textures of every picture above, the panels aside.</summary>
    public IEnumerable<Texture> Textures =>
        new[] { Felt, FeltWide, Rim, Plate, Highlight, MarkerSmall, MarkerBig, MarkerIdle, Button, ButtonDark, BulbOff, BulbOn, Sparkle, White, Dot }
            .Concat(Lids).Concat(Dice).Concat(DiceDim).Concat(Bird).Select(s => s.Texture);

    /// <summary>
    /// Keyed by whole width, whole height and solidity. If two threads ask for a new key at once
    /// the factory may run twice, but both get the one stored sprite.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, bool), Sprite> panels = new();

    /// <summary>
    /// A panel painted at the size it is shown, so its rounded corners and border are never stretched. It is painted
    /// when first drawn: the menu and the help stay unpainted until they are opened.
    /// </summary>
    public Sprite PanelOf(float width, float height, bool solid = false)
        => panels.GetOrAdd(((int)width, (int)height, solid), key =>
        {
            // The key holds truncated sizes, so widths of 300.2 and 300.9 share one panel of 300
            // pixels. Solid panels are 92% opaque, the others 62%.
            var (w, h, alpha) = (key.Item1, key.Item2, key.Item3 ? 0.92f : 0.62f);
            return Sprite.Whole(Texture.Painted(w, h, () => PaintPixels(w, h, c => DrawPanel(c, alpha)), $"panel-{w}x{h}"));
        });

    /// <summary>The program's icon, a die showing five, as PNG bytes for a desktop entry.</summary>
    public static byte[] IconPng(int size = 256)
    {
        // Face index 4 is the five, since faces count from 0.
        var texture = Paint("icon", size, size, c => DrawDie(c, 4, 1f)).Texture;
        return Png.Encode(texture.Width, texture.Height, texture.Pixels);
    }

    private static Sprite Paint(string name, int w, int h, Action<PixelCanvas> draw)
        => Sprite.Whole(Texture.Painted(w, h, () => PaintPixels(w, h, draw), name));

    /// <summary>
    /// Each call gets its own canvas, which is why paintings can run on several threads without a
    /// lock.
    /// </summary>
    private static byte[] PaintPixels(int w, int h, Action<PixelCanvas> draw)
    {
        var canvas = new PixelCanvas(w, h);
        draw(canvas);
        return canvas.Pixels;
    }

    /// <summary>
    /// Scrambles a pixel position into a repeatable number from 0 to 1 by multiplying and folding
    /// high bits into low ones. It keeps no random state, so the grain is the same at each painting
    /// and on any thread.
    /// </summary>
    private static float Hash(int x, int y)
    {
        // The products are meant to wrap: the first leaves the int range from x = 6 on. Position
        // (0, 0) gives 0.
        var n = unchecked((uint)((x * 374761393) + (y * 668265263)));
        n = (n ^ (n >> 13)) * 1274126177u;
        return (n ^ (n >> 16)) / (float)uint.MaxValue;
    }

    private static void DrawFelt(PixelCanvas c)
    {
        // The light sits in the middle, 36% of the way down. On a canvas 1000 high that is y = 360
        // with a reach of 850.
        float cx = c.Width / 2f, cy = c.Height * 0.36f, r = c.Height * 0.85f;
        var inner = Color32.Hex(0x17804A);
        var outer = Color32.Hex(0x05301A);
        c.FillShape((_, _) => -1, (x, y) =>
        {
            var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r;
            // The power above 1 keeps the lit middle wide. At the bottom centre of that canvas d
            // is 640 / 850 = 0.75, which gives about 0.67 of the way to the outer green.
            var col = Color32.Lerp(inner, outer, MathF.Pow(Math.Clamp(d, 0, 1), 1.4f));
            // One shift of -7 to 7 goes to all three channels, so the grain is in brightness. The
            // clamp below is needed before the byte casts: an outer red of 5 less 7 would be -2.
            var n = (Hash((int)x, (int)y) - 0.5f) * 14;
            return new Color32((byte)Math.Clamp(col.R + n, 0, 255), (byte)Math.Clamp(col.G + n, 0, 255), (byte)Math.Clamp(col.B + n, 0, 255));
        });
    }

    private static void DrawRim(PixelCanvas c)
    {
        float m = c.Width / 2f;
        c.Glow(m, m + 10, m, new Color32(0, 0, 0, 150), 1.5f);
        c.FillCircle(m, m, 300, (x, y) =>
        {
            var a = MathF.Atan2(y - m, x - m);
            // The sine of the radius makes rings about 7 pixels apart (2π / 0.9), and the sine of
            // the angle bends them in seven waves around the rim.
            var grain = 0.5f + (0.5f * MathF.Sin((MathF.Sqrt(((x - m) * (x - m)) + ((y - m) * (y - m))) * 0.9f) + (MathF.Sin(a * 7) * 2)));
            // Runs from 0.5 to 1 and is brightest at angle -2.2, the upper left. As it stays at or
            // below 1, the products fit a byte without a clamp.
            var light = 0.75f + (0.25f * MathF.Cos(a + 2.2f));
            var b = Color32.Lerp(Color32.Hex(0x4A2810), Color32.Hex(0x7B4A22), grain * 0.6f);
            return new Color32((byte)(b.R * light), (byte)(b.G * light), (byte)(b.B * light));
        });
        c.Ring(m, m, 298, 3, GoldDark);
        c.Ring(m, m, 262, 4, Gold);
        // Covers the middle of the wooden disc, leaving the band from 258 to 300 in view; the glow
        // after it shades this well.
        c.FillCircle(m, m, 258, Color32.Hex(0x0B4A2A));
        c.Glow(m, m, 258, new Color32(0, 0, 0, 90), 0.6f);
    }

    private static void DrawPlate(PixelCanvas c)
    {
        float m = c.Width / 2f;
        // The shadow is shifted right and down, to agree with the light from the upper left.
        c.Glow(m + 6, m + 14, m - 2, new Color32(0, 0, 0, 170), 1.2f);
        c.FillCircle(m, m, 236, (x, y) =>
        {
            // Measures from a point 60 left of and 70 above the centre. The far edge is about 236
            // + 92 = 328 away, so d ends near 0.78 and the darkest tone is not reached.
            var d = MathF.Sqrt(((x - m + 60) * (x - m + 60)) + ((y - m + 70) * (y - m + 70))) / 420f;
            return Color32.Lerp(Color32.Hex(0xFFFFFF), Color32.Hex(0xC9CFD8), Math.Clamp(d, 0, 1));
        });
        var blue = Color32.Hex(0x2A5CA8);
        c.Ring(m, m, 226, 5, blue);
        c.Ring(m, m, 214, 2, blue);
        for (var i = 0; i < 24; i++)
        {
            // Dots 15 degrees apart, on radius 220, midway between the rings at 226 and 214.
            var a = i * MathF.PI * 2 / 24;
            c.FillCircle(m + (MathF.Cos(a) * 220), m + (MathF.Sin(a) * 220), 4.5f, blue);
        }
        c.Ring(m, m, 176, 2, blue.WithAlpha(150));
        c.FillCircle(m, m, 170, (x, y) =>
        {
            // Squaring d keeps the middle flat and darkens towards the edge: halfway out, the
            // blend is only 0.25.
            var d = MathF.Sqrt(((x - m) * (x - m)) + ((y - m) * (y - m))) / 170f;
            return Color32.Lerp(Color32.Hex(0xF4F6F9), Color32.Hex(0xD5DBE3), d * d);
        });
    }

    private static void DrawLid(PixelCanvas c, Color32 light, Color32 dark, bool stars)
    {
        float m = c.Width / 2f;
        c.Glow(m + 8, m + 16, m, new Color32(0, 0, 0, 160), 1.3f);
        // Three discs of falling radius leave a dark edge 8 pixels wide and a gold band 10 wide
        // around the lacquer.
        c.FillCircle(m, m, 250, GoldDark);
        c.FillCircle(m, m, 242, Gold);
        c.FillCircle(m, m, 232, (x, y) =>
        {
            var d = MathF.Sqrt(((x - m + 80) * (x - m + 80)) + ((y - m + 90) * (y - m + 90))) / 400f;
            return Color32.Lerp(light, dark, Math.Clamp(d, 0, 1));
        });
        c.Ring(m, m, 180, 4, Gold.WithAlpha(220));
        c.Ring(m, m, 120, 3, Gold.WithAlpha(200));
        var petals = stars ? 8 : 12;
        for (var i = 0; i < petals; i++)
        {
            // Spreads the ornaments evenly, 45 degrees apart for eight or 30 for twelve, turned by
            // 0.2 radians. Their radius of 150 is midway between the rings at 120 and 180.
            var a = (i * MathF.PI * 2 / petals) + 0.2f;
            var px = m + (MathF.Cos(a) * 150);
            var py = m + (MathF.Sin(a) * 150);
            if (stars)
                Star(c, px, py, 16, 7, Gold.WithAlpha(230));
            else
                c.FillCircle(px, py, 9, Gold.WithAlpha(220));
        }
        c.FillCircle(m, m, 58, GoldDark);
        c.FillCircle(m, m, 52, (x, y) =>
        {
            var d = MathF.Sqrt(((x - m + 18) * (x - m + 18)) + ((y - m + 20) * (y - m + 20))) / 80f;
            return Color32.Lerp(Color32.Hex(0xFFF0B0), Color32.Hex(0xA8741A), Math.Clamp(d, 0, 1));
        });
        // The gleam comes last so that it lies over the lacquer, rings and ornaments alike.
        c.Glow(m - 80, m - 95, 90, new Color32(255, 255, 255, 110), 2f);
    }

    /// <summary>
    /// Fills a five-pointed star whose points alternate between the outer and the inner radius.
    /// </summary>
    private static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, Color32 col)
    {
        var pts = new (float, float)[10];
        for (var i = 0; i < 10; i++)
        {
            // Steps of 36 degrees from straight up: i = 0 gives the tip (cx, cy - outer), i = 1
            // the notch to its right.
            var a = (i * MathF.PI / 5) - (MathF.PI / 2);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
        c.FillPolygon(pts, col);
    }

    /// <summary>Pip layouts on a 3x3 grid, face 0 (one pip) to face 5 (six pips).</summary>
    internal static readonly (int Col, int Row)[][] PipLayout =
    [
        [(1, 1)],
        [(0, 0), (2, 2)],
        [(0, 0), (1, 1), (2, 2)],
        [(0, 0), (2, 0), (0, 2), (2, 2)],
        [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2)],
        [(0, 0), (2, 0), (0, 1), (2, 1), (0, 2), (2, 2)],
    ];

    /// <summary>
    /// Paints one die for a face from 0 to 5, the index into PipLayout. A brightness below 1 gives
    /// the dimmed look; at 1 the colours are used as they are.
    /// </summary>
    private static void DrawDie(PixelCanvas c, int face, float brightness)
    {
        float s = c.Width;
        c.FillRoundedRect(6, 10, s - 12, s - 12, 24, new Color32(0, 0, 0, (byte)(110 * brightness)));
        c.FillRoundedRect(4, 4, s - 8, s - 10, 24, (x, y) =>
        {
            // Runs along the diagonal, from 0 at the upper left corner to 1 at the lower right.
            var t = (x + y) / (2 * s);
            var col = Color32.Lerp(Ivory, Color32.Hex(0xD9D0BD), t);
            // Dimming blends towards a dark green instead of lowering the alpha, so the felt does
            // not show through the die.
            return brightness < 1 ? Color32.Lerp(Color32.Hex(0x2C3A31), col, brightness) : col;
        });
        c.StrokeRoundedRect(4, 4, s - 8, s - 10, 24, 2, new Color32(120, 100, 70, (byte)(160 * brightness)));
        // The one and the four have red pips, the other faces black.
        var red = face is 0 or 3;
        var pip = red ? PipRed : PipBlack;
        // Pips are dimmed less than the body, 0.65 against 0.45 for DiceDim, which keeps the face
        // readable.
        if (brightness < 1)
            pip = Color32.Lerp(Color32.Hex(0x2C3A31), pip, brightness + 0.2f);
        var radius = face == 0 ? 17f : 11.5f;
        foreach (var (col, row) in PipLayout[face])
        {
            // Columns 0, 1 and 2 fall at a quarter, half and three quarters of the body: 34, 64
            // and 94 on a die 128 wide. Rows work the same way on a body 2 pixels shorter.
            var px = 4 + ((s - 8) * (0.25f + (col * 0.25f)));
            var py = 4 + ((s - 10) * (0.25f + (row * 0.25f)));
            c.FillCircle(px, py + 1.5f, radius, new Color32(0, 0, 0, 60));
            c.FillCircle(px, py, radius, pip);
        }
    }

    private static void DrawPanel(PixelCanvas c, float alpha)
    {
        // Alpha applies to the background only, 0.62 becoming 158 of 255; the gold border below
        // keeps its own 200.
        c.FillRoundedRect(2, 2, c.Width - 4, c.Height - 4, 22, (_, y) =>
            Color32.Lerp(Color32.Hex(0x10261A), Color32.Hex(0x050E09), y / c.Height).WithAlpha((byte)(255 * alpha)));
        c.StrokeRoundedRect(3, 3, c.Width - 6, c.Height - 6, 20, 3, Gold.WithAlpha(200));
    }

    private static void DrawHighlight(PixelCanvas c)
    {
        float m = c.Width / 2f;
        c.Glow(m, m, m, Gold.WithAlpha(170), 1.6f);
        c.StrokeRoundedRect(10, 10, c.Width - 20, c.Height - 20, 22, 6, Color32.Hex(0xFFE08A));
    }

    private static void DrawPill(PixelCanvas c, Color32 top, Color32 bottom, bool glow)
    {
        float w = c.Width, h = c.Height;
        // Fills the whole canvas first. The body is inset by 6 pixels at the sides, so a faint rim
        // of this colour stays visible around it.
        if (glow)
            c.FillRoundedRect(0, 0, w, h, h / 2, top.WithAlpha(70));
        // Same size as the body but 4 pixels lower, so only its lower edge shows. The radius is
        // half the height, which makes the ends round.
        c.FillRoundedRect(6, 8, w - 12, h - 12, (h - 12) / 2, new Color32(0, 0, 0, 90));
        // Subtracting the body's top of 4 makes the blend run from 0 to 1 over the body: at h = 96
        // it goes from y = 4 to y = 88.
        c.FillRoundedRect(6, 4, w - 12, h - 12, (h - 12) / 2, (_, y) => Color32.Lerp(top, bottom, (y - 4) / (h - 12)));
        c.StrokeRoundedRect(7, 5, w - 14, h - 14, (h - 14) / 2, 2, new Color32(255, 255, 255, 90));
        c.FillRoundedRect(18, 9, w - 36, (h - 12) * 0.35f, (h - 12) * 0.17f, new Color32(255, 255, 255, 60));
    }

    /// <summary>
    /// Both states have a core of radius 8 at the same centre, so swapping the pictures does not
    /// make the bulb jump.
    /// </summary>
    private static void DrawBulb(PixelCanvas c, bool on)
    {
        float m = c.Width / 2f;
        if (on)
        {
            c.Glow(m, m, m, Color32.Hex(0xFFD966).WithAlpha(230), 1.4f);
            c.FillCircle(m, m, 8, Color32.Hex(0xFFFBE0));
        }
        else
        {
            c.FillCircle(m, m, 8, Color32.Hex(0x7A5A22));
            c.FillCircle(m - 2, m - 2, 3, Color32.Hex(0xB08A40));
        }
    }

    private static void DrawBird(PixelCanvas c, bool wingsUp)
    {
        var body = Color32.Hex(0x2B2F3A);
        // An ellipse around (46, 36) with half-axes 30 and 12, as a value that is negative inside
        // and 0 on the edge. At the centre it is -12; at (46, 48) it is 0. The factor 12 brings it
        // close to pixels along the short axis.
        c.FillShape((x, y) => MathF.Sqrt(((x - 46) * (x - 46) / 900f) + ((y - 36) * (y - 36) / 144f)) * 12 - 12, (_, _) => body);
        c.FillCircle(74, 30, 10, body);
        c.FillPolygon([(82, 28), (95, 32), (82, 35)], Color32.Hex(0xF29A2E));
        c.FillCircle(76, 27, 2.2f, Color32.White);
        c.FillPolygon([(14, 34), (0, 26), (4, 40)], body);
        // Only the wing differs between the two pictures; body, head and tail stay in place when
        // they are swapped.
        if (wingsUp)
            c.FillPolygon([(36, 32), (54, 32), (30, 2), (22, 6)], Color32.Hex(0x3D4454));
        else
            c.FillPolygon([(36, 38), (56, 38), (34, 62), (26, 58)], Color32.Hex(0x3D4454));
        // The pale belly is an ellipse with half-axes 20 and 5, painted last because it lies over
        // the body and the root of the lowered wing.
        c.FillShape((x, y) => MathF.Sqrt(((x - 50) * (x - 50) / 400f) + ((y - 41) * (y - 41) / 25f)) * 5 - 5, (_, _) => Color32.Hex(0xE8E2D0));
    }

    /// <summary>The effect's main picture: a glowing eight-point golden emblem.</summary>
    public static PixelCanvas Emblem()
    {
        var c = new PixelCanvas(128, 128);
        c.Glow(64, 64, 64, Color32.Hex(0xFFC94A).WithAlpha(200), 1.8f);
        var pts = new (float, float)[16];
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            // Sixteen points 22.5 degrees apart alternate between tips at 56 and notches at 22,
            // the first tip pointing right. The disc and ring after the polygon cover its middle.
            var r = i % 2 == 0 ? 56f : 22f;
            pts[i] = (64 + (MathF.Cos(a) * r), 64 + (MathF.Sin(a) * r));
        }
        c.FillPolygon(pts, Color32.Hex(0xFFE39A));
        c.FillCircle(64, 64, 16, Color32.Hex(0xFFF8E0));
        c.Ring(64, 64, 26, 3, Color32.Hex(0xC8862A));
        return c;
    }

    /// <summary>The effect's side picture: a jade leaf ornament.</summary>
    public static PixelCanvas Ornament()
    {
        var c = new PixelCanvas(96, 96);
        c.Glow(48, 48, 48, Color32.Hex(0x7CF2C0).WithAlpha(150), 2f);
        // Two nested diamonds around (48, 48), the dark one 44 by 84 and the pale one 24 by 60,
        // leave a green border.
        c.FillPolygon([(48, 6), (70, 48), (48, 90), (26, 48)], Color32.Hex(0x2FBF8A));
        c.FillPolygon([(48, 18), (60, 48), (48, 78), (36, 48)], Color32.Hex(0xB8FFE0));
        c.FillCircle(48, 48, 6, Color32.White);
        return c;
    }
}
