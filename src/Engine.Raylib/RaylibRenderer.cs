using System.Numerics;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Draws the game's hierarchy: images, texts, buttons' focus and press states, and particles, in hierarchy order.
/// The portrait design space is scaled to fit the window and letterboxed, so nothing is ever stretched.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version)> textures = [];
    private readonly Font font;
    private readonly bool ownFont;
    private readonly Action<GameObject> drawRoot;
    private Game? game;

    public RaylibRenderer(Vector2 design, string? fontPath, GameLog log)
    {
        Design = design;
        drawRoot = Draw;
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

    public void DrawFrame(Game g)
    {
        game = g;
        Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(8, 20, 13, 255));
        var camera = new Camera2D(Offset, Vector2.Zero, 0, Zoom);
        Raylib.BeginScissorMode((int)Offset.X, (int)Offset.Y, (int)MathF.Ceiling(Design.X * Zoom), (int)MathF.Ceiling(Design.Y * Zoom));
        Raylib.BeginMode2D(camera);
        g.ForEachRoot(drawRoot);
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    private void Draw(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.Enabled:
                    DrawImage(obj, image);
                    break;
                case UiText text when text.Enabled:
                    DrawText(obj, text);
                    break;
                case ParticleRenderer particles when particles.Enabled:
                    DrawParticles(obj, particles);
                    break;
                case UiButton button when button.Enabled:
                    DrawButtonState(obj, button);
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Draw(children[i]);
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private void DrawImage(GameObject obj, UiImage image)
    {
        if (image.Sprite is not { } sprite || image.Color.A == 0)
            return;
        var scale = obj.WorldScale;
        if (scale.X == 0 || scale.Y == 0)
            return;
        var tint = image.Color;
        if (obj.GetComponent<UiButton>() is { } b)
        {
            if (!b.Interactable)
                tint = new Color32((byte)(tint.R * 0.6f), (byte)(tint.G * 0.6f), (byte)(tint.B * 0.6f), tint.A);
            else if (b.Pressed)
                tint = new Color32((byte)(tint.R * 0.8f), (byte)(tint.G * 0.8f), (byte)(tint.B * 0.8f), tint.A);
            else if (b.Hovered)
                tint = new Color32((byte)Math.Min(255, tint.R * 1.08f), (byte)Math.Min(255, tint.G * 1.08f), (byte)Math.Min(255, tint.B * 1.08f), tint.A);
        }
        var p = obj.WorldPosition;
        var w = obj.Size.X * MathF.Abs(scale.X);
        var h = obj.Size.Y * MathF.Abs(scale.Y);
        var src = new Rectangle(sprite.X, sprite.Y, scale.X < 0 ? -sprite.Width : sprite.Width, scale.Y < 0 ? -sprite.Height : sprite.Height);
        var dest = new Rectangle(p.X - (w / 2), p.Y - (h / 2), w, h);
        Raylib.DrawTexturePro(Gpu(sprite.Texture), src, dest, Vector2.Zero, 0, ToColor(tint));
    }

    private void DrawText(GameObject obj, UiText text)
    {
        if (text.Text.Length == 0 || text.Color.A == 0)
            return;
        var scale = obj.WorldScale;
        if (scale.X == 0 || scale.Y == 0)
            return;
        var size = text.FontSize * MathF.Abs(scale.Y);
        var spacing = size / 24;
        var p = obj.WorldPosition;
        var width = obj.Size.X * MathF.Abs(scale.X);
        var lines = text.Lines;
        var lineHeight = size * 1.18f;
        var top = p.Y - (lines.Count * lineHeight / 2) + ((lineHeight - size) / 2);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var measured = Raylib.MeasureTextEx(font, line, size, spacing);
            var x = text.Align switch
            {
                TextAlign.Left => p.X - (width / 2),
                TextAlign.Right => p.X + (width / 2) - measured.X,
                _ => p.X - (measured.X / 2),
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top));
            if (text.Shadow)
            {
                var dark = (text.Color.R + text.Color.G + text.Color.B) < 300;
                var shadow = dark ? new Color(255, 255, 255, 70) : new Color(0, 0, 0, 150);
                Raylib.DrawTextEx(font, line, at + new Vector2(0, MathF.Max(1, size / 18)), size, spacing, shadow);
            }
            Raylib.DrawTextEx(font, line, at, size, spacing, ToColor(text.Color));
            top += lineHeight;
        }
    }

    private static void DrawButtonState(GameObject obj, UiButton button)
    {
        if (!button.Focused)
            return;
        var (min, max) = Game.RectOf(obj);
        var rect = new Rectangle(min.X - 6, min.Y - 6, max.X - min.X + 12, max.Y - min.Y + 12);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 12, 4, new Color(255, 255, 255, 230));
    }

    private void DrawParticles(GameObject obj, ParticleRenderer renderer)
    {
        if (renderer.Emitter is not { } emitter || emitter.Count == 0)
            return;
        var material = renderer.Material;
        var texture = material.MainTexture;
        var origin = obj.WorldPosition;
        if (material.Additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < emitter.Count; i++)
        {
            var pos = emitter.PositionOf(i);
            var size = emitter.SizeOf(i);
            var alpha = (byte)(Math.Clamp(emitter.AlphaOf(i), 0, 1) * material.Tint.A);
            var tint = new Color(material.Tint.R, material.Tint.G, material.Tint.B, alpha);
            var centre = new Vector2(origin.X + pos.X, origin.Y + pos.Y);
            if (texture is null)
            {
                // The empty texture: a plain white square, as the material shows before a picture arrives.
                Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, size * 0.3f, size * 0.3f), new Vector2(size * 0.15f), emitter.AngleOf(i), tint);
                continue;
            }
            var src = new Rectangle(0, 0, texture.Width, texture.Height);
            var dest = new Rectangle(centre.X, centre.Y, size, size);
            Raylib.DrawTexturePro(Gpu(texture), src, dest, new Vector2(size / 2), emitter.AngleOf(i), tint);
        }
        if (material.Additive)
            Raylib.EndBlendMode();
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
