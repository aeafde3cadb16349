using System.Numerics;

namespace DiceTable.Engine;

/// <summary>
/// Walks the scene tree in hierarchy order and writes what it shows into a <see cref="DrawList"/>: images, texts,
/// particles, and the looks of controls (hover, press, disabled, focus ring), decided here once for every backend.
/// </summary>
public sealed class SceneDrawer
{
    private readonly Action<GameObject> visitRoot;
    private DrawList list = new();
    private TweenRunner? tweens;
    private DrawLayer layer;
    // Added to the place of everything drawn under an object snapped to the grid.
    private Vector2 shift;

    /// <summary>The window's pixel grid, for the objects drawn on whole pixels while they move; none by default.</summary>
    public PixelGrid Grid { get; set; }

    public SceneDrawer() => visitRoot = VisitRoot;

    /// <summary>Fills the list with the game's frame, the active scene first, then the kept objects above it.</summary>
    public void Collect(Game game, DrawList into)
    {
        list = into;
        tweens = game.Tweens;
        list.Clear();
        shift = Vector2.Zero;
        game.ForEachRoot(visitRoot);
        PromoteCovering();
    }

    /// <summary>
    /// The cached layer is drawn before every live picture, so a still picture that is drawn after a live one and
    /// overlaps it must be drawn live too, or the live one would end up on top of it.
    /// </summary>
    private void PromoteCovering()
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Layer != DrawLayer.Live)
                continue;
            var live = RectF.Covered(list[i]);
            for (var j = i + 1; j < list.Count; j++)
            {
                if (list[j].Layer == DrawLayer.Static && RectF.Covered(list[j]).Overlaps(live))
                    list.SetLayer(j, DrawLayer.Live);
            }
        }
    }

    private void VisitRoot(GameObject root) => Visit(root, root.Overlay ? DrawLayer.Overlay : DrawLayer.Static);

    private void Visit(GameObject obj, DrawLayer inherited)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        layer = LayerOf(obj, inherited);
        var outer = shift;
        if (obj.SnapWhileMoving && !Grid.IsNone && tweens!.Moves(obj))
        {
            var at = Flat(obj.WorldPosition) + shift;
            shift += Grid.Snap(at) - at;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.Enabled:
                    AddImage(obj, image);
                    break;
                case UiText text when text.Enabled:
                    AddText(obj, text);
                    break;
                case ParticleRenderer particles when particles.Enabled:
                    AddParticles(obj, particles);
                    break;
                case UiButton button when button.Enabled && button.Focused:
                    AddFocusRing(obj);
                    break;
            }
        }
        var children = obj.Children;
        var own = layer;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], own);
        shift = outer;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Where an object is drawn: its place, moved onto the grid where it or an object above it snaps.</summary>
    private Vector2 PlaceOf(GameObject obj) => Flat(obj.WorldPosition) + shift;

    private DrawLayer LayerOf(GameObject obj, DrawLayer inherited)
    {
        if (inherited is DrawLayer.Overlay or DrawLayer.Beneath)
            return inherited;
        if (obj.DrawMode == DrawMode.Beneath)
            return DrawLayer.Beneath;
        if (inherited == DrawLayer.Live || obj.DrawMode == DrawMode.Live || tweens!.Moves(obj))
            return DrawLayer.Live;
        return DrawLayer.Static;
    }

    /// <summary>The tint of a control's picture in its current state.</summary>
    public static Color32 ButtonTint(Color32 tint, UiButton b)
    {
        static Color32 Times(Color32 c, float f) => new(
            (byte)Math.Min(255, c.R * f), (byte)Math.Min(255, c.G * f), (byte)Math.Min(255, c.B * f), c.A);
        if (!b.Interactable)
            return Times(tint, 0.6f);
        return b.Pressed ? Times(tint, 0.8f) : tint;
    }

    /// <summary>A hovered control is lit by its own picture added over it: a tint cannot brighten white.</summary>
    private static bool Lit(UiButton? b) => b is { Hovered: true, Pressed: false, Interactable: true };

    private void AddImage(GameObject obj, UiImage image)
    {
        if (image.Sprite is not { } sprite || image.Color.A == 0)
            return;
        var scale = obj.WorldScale;
        if (scale.X == 0 || scale.Y == 0)
            return;
        var button = obj.GetComponent<UiButton>();
        var tint = button is not null ? ButtonTint(image.Color, button) : image.Color;
        var p = PlaceOf(obj);
        var w = obj.Size.X * MathF.Abs(scale.X);
        var h = obj.Size.Y * MathF.Abs(scale.Y);
        var command = new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Layer = layer,
            Owner = obj,
            Texture = sprite.Texture,
            TextureVersion = sprite.Texture.Version,
            Source = new RectF(sprite.X, sprite.Y, scale.X < 0 ? -sprite.Width : sprite.Width, scale.Y < 0 ? -sprite.Height : sprite.Height),
            // A turned picture turns about its centre: the rectangle is then placed by that centre.
            Dest = obj.Rotation == 0 ? new RectF(p.X - (w / 2), p.Y - (h / 2), w, h) : new RectF(p.X, p.Y, w, h),
            Origin = obj.Rotation == 0 ? Vector2.Zero : new Vector2(w / 2, h / 2),
            Rotation = obj.Rotation,
            Tint = tint,
            KeepsBeneath = obj.KeepsBeneath,
        };
        list.Add(command);
        if (Lit(button))
            list.Add(command with { Tint = new Color32(255, 255, 255, (byte)(48 * tint.A / 255)), Additive = true });
    }

    private void AddText(GameObject obj, UiText text)
    {
        if (text.Text.Length == 0 || text.Color.A == 0)
            return;
        var scale = obj.WorldScale;
        if (scale.X == 0 || scale.Y == 0)
            return;
        var size = text.FontSize * MathF.Abs(scale.Y);
        var p = PlaceOf(obj);
        var width = obj.Size.X * MathF.Abs(scale.X);
        var lines = text.Lines;
        var lineHeight = size * 1.18f;
        var top = p.Y - (lines.Count * lineHeight / 2) + ((lineHeight - size) / 2);
        var shadow = default(Color32);
        if (text.Shadow)
        {
            var dark = (text.Color.R + text.Color.G + text.Color.B) < 300;
            shadow = dark ? new Color32(255, 255, 255, 70) : new Color32(0, 0, 0, 150);
        }
        for (var li = 0; li < lines.Count; li++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Layer = layer,
                Owner = obj,
                Text = lines[li],
                FontSize = size,
                Align = text.Align,
                Dest = new RectF(p.X - (width / 2), MathF.Round(top), width, size),
                Tint = text.Color,
                Shadow = shadow,
                ShadowOffset = MathF.Max(1, size / 18),
            });
            top += lineHeight;
        }
    }

    private void AddFocusRing(GameObject obj)
    {
        var (min, max) = Game.RectOf(obj);
        (min, max) = (min + shift, max + shift);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.FocusRing,
            Layer = layer,
            Owner = obj,
            Dest = new RectF(min.X - 6, min.Y - 6, max.X - min.X + 12, max.Y - min.Y + 12),
            Tint = new Color32(255, 255, 255, 230),
        });
    }

    private void AddParticles(GameObject obj, ParticleRenderer renderer)
    {
        if (renderer.Emitter is not { } emitter || emitter.Count == 0)
            return;
        var material = renderer.Material;
        var texture = material.MainTexture;
        var origin = PlaceOf(obj);
        for (var i = 0; i < emitter.Count; i++)
        {
            var pos = emitter.PositionOf(i);
            var size = emitter.SizeOf(i);
            var alpha = (byte)(Math.Clamp(emitter.AlphaOf(i), 0, 1) * material.Tint.A);
            var centre = new Vector2(origin.X + pos.X, origin.Y + pos.Y);
            // Without a picture the material shows a small plain square, as before a picture arrives.
            var side = texture is null ? size * 0.3f : size;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Layer = layer,
                Owner = obj,
                Texture = texture,
                TextureVersion = texture?.Version ?? 0,
                Source = texture is null ? default : new RectF(0, 0, texture.Width, texture.Height),
                Dest = new RectF(centre.X, centre.Y, side, side),
                Origin = new Vector2(side / 2),
                Rotation = emitter.AngleOf(i),
                Tint = new Color32(material.Tint.R, material.Tint.G, material.Tint.B, alpha),
                Additive = material.Additive,
            });
        }
    }
}
