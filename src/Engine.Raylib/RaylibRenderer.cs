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
    private readonly Font font;
    private readonly bool ownFont;
    private readonly SceneDrawer drawer = new();

    public RaylibRenderer(Vector2 design, string? fontPath, GameLog log)
    {
        Design = design;
        if (fontPath is not null && File.Exists(fontPath))
        {
            var codepoints = Enumerable.Range(32, 95).Concat([0xB7, 0x2014, 0x2013, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0xD7, 0x2026]).ToArray();
            font = Raylib.LoadFontEx(fontPath, 64, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ownFont = true;
            log.Info($"font: {fontPath}");
        }
        else
        {
            font = Raylib.GetFontDefault();
            log.Warn("no system font found; using the built-in pixel font");
        }
    }

    public Vector2 Design { get; }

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

    public void DrawFrame(Game g)
    {
        drawer.Collect(g, Frame);
        Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(8, 20, 13, 255));
        var camera = new Camera2D(Offset, Vector2.Zero, 0, Zoom);
        Raylib.BeginScissorMode((int)Offset.X, (int)Offset.Y, (int)MathF.Ceiling(Design.X * Zoom), (int)MathF.Ceiling(Design.Y * Zoom));
        Raylib.BeginMode2D(camera);
        var additive = false;
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Additive != additive)
            {
                if (additive)
                    Raylib.EndBlendMode();
                else
                    Raylib.BeginBlendMode(BlendMode.Additive);
                additive = c.Additive;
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
        if (additive)
            Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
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
        var spacing = size / 24;
        var measured = Raylib.MeasureTextEx(font, c.Text!, size, spacing);
        var x = c.Align switch
        {
            TextAlign.Left => c.Dest.X,
            TextAlign.Right => c.Dest.Right - measured.X,
            _ => c.Dest.X + ((c.Dest.Width - measured.X) / 2),
        };
        var at = new Vector2(MathF.Round(x), c.Dest.Y);
        if (c.Shadow.A > 0)
            Raylib.DrawTextEx(font, c.Text!, at + new Vector2(0, c.ShadowOffset), size, spacing, ToColor(c.Shadow));
        Raylib.DrawTextEx(font, c.Text!, at, size, spacing, ToColor(c.Tint));
    }

    private Texture2D Gpu(Engine.Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
            return entry.Gpu;
        if (entry.Gpu.Id != 0)
            Raylib.UnloadTexture(entry.Gpu);
        Texture2D gpu;
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
        if (ownFont)
            Raylib.UnloadFont(font);
    }
}
