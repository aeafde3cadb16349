using System.Numerics;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Turns the engine's draw list into window-library calls and owns the textures and the font. The design space is
/// scaled to fit the window and letterboxed, so nothing is ever stretched.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version)> textures = [];
    private readonly Dictionary<int, Font> fonts = [];
    private readonly string? fontPath;
    private readonly Font fallbackFont;
    private readonly SceneDrawer drawer = new();

    // The characters the game draws; the font is loaded with exactly these.
    private static readonly int[] codepoints = [.. Enumerable.Range(32, 95), 0xB7, 0x2014, 0x2013, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0xD7, 0x2026, 0x2713];

    public RaylibRenderer(Vector2 design, string? fontPath, GameLog log)
    {
        Design = design;
        if (fontPath is not null && File.Exists(fontPath))
        {
            this.fontPath = fontPath;
            log.Info($"font: {fontPath}");
        }
        else
        {
            fallbackFont = Raylib.GetFontDefault();
            log.Warn("no system font found; using the built-in pixel font");
        }
    }

    /// <summary>The game's design space, taken from the game at every frame: a layout change can change it.</summary>
    public Vector2 Design { get; private set; }

    public float Zoom { get; private set; } = 1;

    public Vector2 Offset { get; private set; }

    /// <summary>Where the design space lands in a window of this size.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        Zoom = MathF.Min(windowWidth / Design.X, windowHeight / Design.Y);
        Offset = new Vector2((windowWidth - (Design.X * Zoom)) / 2, (windowHeight - (Design.Y * Zoom)) / 2);
    }

    public Vector2 ToDesign(Vector2 window) => (window - Offset) / Zoom;

    public DrawList Frame { get; } = new();

    /// <summary>Tells when the cached layer is stale; its version counts the times it was made.</summary>
    public StaticLayer Cache { get; } = new();

    private static readonly Color Clear = new(8, 20, 13, 255);

    // The still pictures composed once: all of them (blitted whole each frame), and those above the first picture
    // that moves beneath others (transparent). Where such a picture moves, the window is rebuilt tile by tile: what
    // lies beneath it (the felt, drawn again within the tile), the moving pictures, then the layer above, each
    // tile once, so nothing translucent is laid twice.
    private RenderTexture2D whole;
    private RenderTexture2D above;
    private int firstBeneath;
    private const int Tile = 48;
    private bool[] tiles = [];
    private int tilesX;
    private int tilesY;

    public void DrawFrame(Game g)
    {
        drawer.Collect(g, Frame);
        Design = g.DesignSize;
        PaintPending();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Fit(w, h);
        if (whole.Id == 0 || whole.Texture.Width != w || whole.Texture.Height != h)
            MakeLayers(w, h);
        if (Cache.Update(Frame))
            ComposeLayers();

        Raylib.BeginDrawing();
        FramebufferBlit.ToWindow(whole);
        if (MarkBeneath())
        {
            ForEachRun(static (r, x, y, rw, rh) => r.Restore(x, y, rw, rh));
            BeginDesign();
            Draw(DrawLayer.Beneath, 0, premultiplied: false);
            EndDesign();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            ForEachRun(static (r, x, y, rw, rh) => r.Lay(r.above, x, y, rw, rh));
            Raylib.EndBlendMode();
        }
        BeginDesign();
        Draw(DrawLayer.Live, 0, premultiplied: false);
        Draw(DrawLayer.Overlay, 0, premultiplied: false);
        EndDesign();
        Raylib.EndDrawing();
    }

    /// <summary>Marks the tiles that a moving beneath-picture touches this frame; false when there is none.</summary>
    private bool MarkBeneath()
    {
        Array.Clear(tiles);
        var any = false;
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Layer != DrawLayer.Beneath)
                continue;
            var d = RectF.Covered(c);
            var tx0 = Math.Max(0, (int)((Offset.X + (d.X * Zoom)) / Tile));
            var ty0 = Math.Max(0, (int)((Offset.Y + (d.Y * Zoom)) / Tile));
            var tx1 = Math.Min(tilesX - 1, (int)((Offset.X + (d.Right * Zoom)) / Tile));
            var ty1 = Math.Min(tilesY - 1, (int)((Offset.Y + (d.Bottom * Zoom)) / Tile));
            for (var ty = ty0; ty <= ty1; ty++)
            {
                for (var tx = tx0; tx <= tx1; tx++)
                {
                    tiles[(ty * tilesX) + tx] = true;
                    any = true;
                }
            }
        }
        return any;
    }

    /// <summary>Visits the marked tiles as runs along each row, in window pixels.</summary>
    private void ForEachRun(Action<RaylibRenderer, int, int, int, int> visit)
    {
        var w = whole.Texture.Width;
        var h = whole.Texture.Height;
        for (var ty = 0; ty < tilesY; ty++)
        {
            var tx = 0;
            while (tx < tilesX)
            {
                if (!tiles[(ty * tilesX) + tx])
                {
                    tx++;
                    continue;
                }
                var start = tx;
                while (tx < tilesX && tiles[(ty * tilesX) + tx])
                    tx++;
                var x = start * Tile;
                var y = ty * Tile;
                visit(this, x, y, Math.Min(w, tx * Tile) - x, Math.Min(h, y + Tile) - y);
            }
        }
    }

    /// <summary>Draws one rectangle of a layer at the same place in the window.</summary>
    private void Lay(RenderTexture2D layer, int x, int y, int w, int h)
    {
        var height = layer.Texture.Height;
        Raylib.DrawTexturePro(layer.Texture, new Rectangle(x, height - y - h, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
    }

    private void MakeLayers(int w, int h)
    {
        if (whole.Id != 0)
        {
            Raylib.UnloadRenderTexture(whole);
            Raylib.UnloadRenderTexture(above);
        }
        whole = Raylib.LoadRenderTexture(w, h);
        above = Raylib.LoadRenderTexture(w, h);
        tilesX = (w + Tile - 1) / Tile;
        tilesY = (h + Tile - 1) / Tile;
        tiles = new bool[tilesX * tilesY];
        Cache.Invalidate();
    }

    private void ComposeLayers()
    {
        firstBeneath = Frame.Count;
        for (var i = 0; i < Frame.Count; i++)
        {
            if (Frame[i].Layer == DrawLayer.Beneath)
            {
                firstBeneath = i;
                break;
            }
        }
        Compose(whole, 0, Frame.Count, premultiplied: false);
        Compose(above, firstBeneath, Frame.Count, premultiplied: true);
    }

    /// <summary>Draws again, within one rectangle of the window, the still pictures beneath the first moving one.</summary>
    private void Restore(int x, int y, int w, int h)
    {
        Raylib.DrawRectangle(x, y, w, h, Clear);
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.BeginMode2D(new Camera2D(Offset, Vector2.Zero, 0, Zoom));
        Draw(DrawLayer.Static, 0, premultiplied: false, firstBeneath);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    private void Compose(RenderTexture2D layer, int from, int to, bool premultiplied)
    {
        Raylib.BeginTextureMode(layer);
        Raylib.ClearBackground(premultiplied ? new Color(0, 0, 0, 0) : Clear);
        BeginDesign();
        Draw(DrawLayer.Static, from, premultiplied, to);
        EndDesign();
        Raylib.EndTextureMode();
    }

    private void BeginDesign()
    {
        Raylib.BeginScissorMode((int)Offset.X, (int)Offset.Y, (int)MathF.Ceiling(Design.X * Zoom), (int)MathF.Ceiling(Design.Y * Zoom));
        Raylib.BeginMode2D(new Camera2D(Offset, Vector2.Zero, 0, Zoom));
    }

    private static void EndDesign()
    {
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws one pass. Into a transparent layer the colours are kept premultiplied, so the layer can be laid over
    /// other pictures later without darkened edges.
    /// </summary>
    private void Draw(DrawLayer layer, int from, bool premultiplied, int to = int.MaxValue)
    {
        var additive = false;
        SetBlend(additive, premultiplied);
        to = Math.Min(to, Frame.Count);
        for (var i = from; i < to; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Layer != layer)
                continue;
            if (c.Additive != additive)
            {
                additive = c.Additive;
                SetBlend(additive, premultiplied);
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Text:
                    DrawText(in c);
                    break;
                case DrawKind.FocusRing:
                    Raylib.DrawRectangleRoundedLinesEx(ToRect(c.Dest), 0.5f, 12, 4, ToColor(c.Tint));
                    break;
            }
        }
        Raylib.EndBlendMode();
    }

    private static void SetBlend(bool additive, bool premultiplied)
    {
        Raylib.EndBlendMode();
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        else if (premultiplied)
        {
            // Colour: source over, weighted by its alpha; alpha: accumulated plainly.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is null)
            Raylib.DrawRectanglePro(ToRect(c.Dest), c.Origin, c.Rotation, ToColor(c.Tint));
        else
            Raylib.DrawTexturePro(Gpu(c.Texture), ToRect(c.Source), ToRect(c.Dest), c.Origin, c.Rotation, ToColor(c.Tint));
    }

    private void DrawText(in DrawCommand c)
    {
        var size = c.FontSize;
        var font = FontFor(size * Zoom);
        var spacing = size / 24;
        var measured = Raylib.MeasureTextEx(font, c.Text!, size, spacing);
        var x = c.Align switch
        {
            TextAlign.Left => c.Dest.X,
            TextAlign.Right => c.Dest.Right - measured.X,
            _ => c.Dest.X + ((c.Dest.Width - measured.X) / 2),
        };
        // On whole window pixels, where a glyph atlas of the drawn size is sharp.
        var at = new Vector2(MathF.Round(x * Zoom) / Zoom, MathF.Round(c.Dest.Y * Zoom) / Zoom);
        if (c.Shadow.A > 0)
            Raylib.DrawTextEx(font, c.Text!, at + new Vector2(0, c.ShadowOffset), size, spacing, ToColor(c.Shadow));
        Raylib.DrawTextEx(font, c.Text!, at, size, spacing, ToColor(c.Tint));
    }

    /// <summary>The font's glyphs at the pixel size the text takes in the window, made on first use.</summary>
    private Font FontFor(float pixels)
    {
        if (fontPath is null)
            return fallbackFont;
        var px = Math.Clamp((int)MathF.Round(pixels), 6, 256);
        if (fonts.TryGetValue(px, out var f))
            return f;
        f = Raylib.LoadFontEx(fontPath, px, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[px] = f;
        return f;
    }

    private readonly List<Engine.Texture> pending = [];

    /// <summary>Paints, side by side on worker threads, the pictures this frame needs that have no pixels yet.</summary>
    private void PaintPending()
    {
        for (var i = 0; i < Frame.Count; i++)
        {
            var t = Frame[i].Texture;
            if (t is not null && !t.HasPixels && !pending.Contains(t) && !(textures.TryGetValue(t, out var e) && e.Version == t.Version))
                pending.Add(t);
        }
        if (pending.Count == 0)
            return;
        if (pending.Count == 1)
            _ = pending[0].Pixels;
        else
            Parallel.ForEach(pending, t => _ = t.Pixels);
        pending.Clear();
    }

    private Texture2D Gpu(Engine.Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Gpu;
        var pixels = texture.Pixels;
        Texture2D gpu;
        if (entry.Gpu.Id != 0 && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
        {
            // Same size: new pixels into the texture it has, rather than a new one on the device.
            gpu = entry.Gpu;
            fixed (byte* data = pixels)
                Raylib.UpdateTexture(gpu, data);
        }
        else
        {
            if (entry.Gpu.Id != 0)
                Raylib.UnloadTexture(entry.Gpu);
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            // No mipmaps: pictures are shown near their painted size, where plain bilinear sampling is sharp and cheap.
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        }
        textures[texture] = (gpu, texture.Version);
        // On the device now; a painted picture can be painted again if it is ever needed.
        texture.ReleasePixels();
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
        foreach (var f in fonts.Values)
            Raylib.UnloadFont(f);
        fonts.Clear();
        if (whole.Id != 0)
        {
            Raylib.UnloadRenderTexture(whole);
            Raylib.UnloadRenderTexture(above);
        }
    }
}
