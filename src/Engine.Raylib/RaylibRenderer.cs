using System.Numerics;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>
/// Turns the engine's draw list into window-library calls and owns the textures and the font. The design space is
/// scaled to fit the window and letterboxed, so nothing is ever stretched.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    // Core: where the picture hides what lies beneath it; reach: where it shows at all (see OpaqueCore). Both are
    // found once, when it reaches the device.
    private readonly Dictionary<Engine.Texture, (Texture2D Gpu, int Version, Shape Shape)> textures = [];
    private readonly Dictionary<int, Font> fonts = [];
    private string? fontPath;
    private Font fallbackFont;
    private readonly SceneDrawer drawer = new();

    // The characters the game draws; the font is loaded with exactly these.
    private static readonly int[] codepoints = [.. Enumerable.Range(32, 95), 0xB7, 0x2014, 0x2013, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0xD7, 0x2026, 0x2713];

    /// <summary>Made before the window is open: nothing here touches the graphics device until <see cref="UseFont"/>.</summary>
    public RaylibRenderer(Vector2 design) => Design = design;

    /// <summary>The font every text is drawn with, once the window is open: without one, the built-in pixel font.</summary>
    public void UseFont(string? path, GameLog log)
    {
        if (path != aheadPath)
            Free(TakeAhead());
        if (path is not null && File.Exists(path))
        {
            fontPath = path;
            log.Info($"font: {path}");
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

    /// <summary>
    /// Tells when, and where, the still pictures changed since the window (or the cached layer, where the window is
    /// blitted) last showed them; its version counts the changes.
    /// </summary>
    public StaticLayer Cache { get; } = new();

    private static readonly Color Clear = new(8, 20, 13, 255);

    // Where the window keeps what was drawn from one frame to the next (checked, frame by frame, on one marked pixel),
    // only the areas where anything changed are drawn again: every picture that touches them, in order, clipped to
    // them, so each area shows exactly what a full draw would; where an opaque picture hides part of an area, that
    // part starts at it and nothing beneath is drawn. Elsewhere the still pictures are composed into a
    // cached layer, brought up to date only where they change and blitted whole each frame, with the moving pictures
    // drawn over it; where a picture that moves beneath others goes, the areas it touches are drawn again the same way.
    private RenderTexture2D cached;
    // Sized for the busiest frames up front, so a frame with more areas than any before allocates nothing.
    private readonly List<PixelRect> areas = new(MaxAreas + 64);
    private readonly List<PixelRect> scratch = new(64);
    private readonly CoverSplit split = new();
    // Past this many disjoint areas, one pass over the whole window is cheaper to plan and to draw.
    private const int MaxAreas = 512;
    private readonly DrawChanges moving = new(DrawLayer.Beneath, DrawLayer.Live, DrawLayer.Overlay);
    private readonly WindowContent content = new();
    private bool shown;

    /// <summary>
    /// Everything the frame needs before its first pixel: the pictures painted and on the device, the glyphs
    /// rasterised. The window is shown between this and the draw, so it waits on the draw alone.
    /// </summary>
    public void Prepare(Game g)
    {
        Collect(g);
        for (var i = 0; i < Frame.Count; i++)
        {
            if (Frame[i].Texture is { } texture)
                Gpu(texture);
        }
    }

    /// <summary>
    /// Before the window is open, on any thread: collects the frame the game would draw now and paints, and finds the
    /// cores of, the pictures it needs, so the first frame on the window waits only on uploads and drawing.
    /// </summary>
    public void PaintFirst(Game g)
    {
        drawer.Collect(g, Frame);
        Design = g.DesignSize;
        PaintPending();
    }

    private void Collect(Game g)
    {
        // Fitted first: pictures that snap while they move are placed on this frame's pixel grid.
        Design = g.DesignSize;
        Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        drawer.Grid = new PixelGrid(Zoom, Offset);
        drawer.Collect(g, Frame);
        PaintPending();
        PrepareFonts();
    }

    public void DrawFrame(Game g)
    {
        Collect(g);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The first frame is drawn whole, straight to the window: the table shows without waiting on anything else.
        if (!Cached || !shown)
        {
            shown = true;
            DrawUncached(w, h);
            return;
        }
        var kept = content.Check(w, h);
        if (!content.GivenUp)
        {
            // Both follow what the window shows, so a frame drawn whole keeps them in step.
            var stillChanged = Cache.Update(Frame);
            var movingChanged = moving.Update(Frame);
            Raylib.BeginDrawing();
            var known = kept && !Cache.Whole && !moving.Whole;
            moveRects.Clear();
            if (known && movingChanged)
                FindMove(w, h);
            var whole = !(known && ChangedAreas(w, h, stillChanged, movingChanged));
            if (whole)
            {
                areas.Clear();
                areas.Add(new PixelRect(0, 0, w, h));
            }
            else if (areas.Count > 0)
            {
                PartialRecomposes++;
            }
            if (areas.Count > 0)
                Rebuild(KeptPasses, mayHold: !whole);
            if (!whole && present.Available && !HealDue())
            {
                // Outside the areas the window shows this frame already: only their box goes to it.
                Rlgl.DrawRenderBatchActive();
                ShowBoxes.Group(areas, boxes, sorted, MaxBoxes);
                for (var i = 0; i < boxes.Count; i++)
                    present.Copy(boxes[i], h);
                content.Copied();
                CopiedFrames++;
            }
            else
            {
                content.Mark(w, h);
                SwapWhole();
            }
            EndFrame(w, h);
            return;
        }

        // The cached layer is only made here, so a window that keeps its pixels never holds its memory.
        if (cached.Id == 0 || cached.Texture.Width != w || cached.Texture.Height != h)
            MakeLayer(w, h);
        if (Cache.Update(Frame))
            Recompose();
        Raylib.BeginDrawing();
        DrawBlitted();
        SwapWhole();
        EndFrame(w, h);
    }

    /// <summary>After the frame is on the window: what it shows is kept for the next frame's moves, then the wait and the events.</summary>
    private void EndFrame(int w, int h)
    {
        Remember(w, h);
        end.Finish();
    }

    private readonly PartialPresent present = new();
    private readonly FrameEnd end = new();
    private double lastWhole = double.NegativeInfinity;
    private bool lastFocused;

    /// <summary>
    /// The target frame rate, as the window library's own frame end would wait for it; 0 runs uncapped. Frames end
    /// here, not there, so the library is not told.
    /// </summary>
    public int TargetFrameRate
    {
        get => end.TargetFps;
        set => end.TargetFps = value;
    }

    /// <summary>False always swaps the whole window, never puts only the box of what changed on it.</summary>
    public bool PresentPart
    {
        get => present.Allowed;
        set => present.Allowed = value;
    }

    /// <summary>Counts the frames put on the window as boxes of what they changed; for tests and the benchmark.</summary>
    public int CopiedFrames { get; private set; }

    /// <summary>
    /// A window system without a compositor can lose what a covering window hid: a whole swap at least this often
    /// (seconds), and at every change of focus, puts all of it back.
    /// </summary>
    public double WholeEvery { get; set; } = 0.25;

    private bool HealDue()
    {
        var focused = Raylib.IsWindowFocused();
        var changed = focused != lastFocused;
        lastFocused = focused;
        return changed || Raylib.GetTime() - lastWhole >= WholeEvery;
    }

    private void SwapWhole()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        lastWhole = Raylib.GetTime();
    }

    private readonly List<PixelRect> boxes = new(MaxAreas + 64);
    private readonly List<PixelRect> sorted = new(MaxAreas + 64);

    // Each box is a trip to the display: a few, even with some pixels copied that did not change, cost less.
    private const int MaxBoxes = 4;

    /// <summary>
    /// False draws every picture anew each frame, in the order the cached path shows them: the reference that the
    /// cached frames must match, for tests and the benchmark.
    /// </summary>
    public bool Cached { get; set; } = true;

    /// <summary>False never relies on the window keeping its pixels, and always blits the cached layer.</summary>
    public bool KeepContent
    {
        get => content.Trusted;
        set => content.Trusted = value;
    }

    /// <summary>True while only what changed is drawn, the window keeping the rest.</summary>
    public bool KeepsContent => content.Kept;

    /// <summary>Counts the times the kept window, or the cached layer, was brought up to date only where it changed.</summary>
    public int PartialRecomposes { get; private set; }

    /// <summary>The passes of a frame, in the order the window shows them.</summary>
    private static readonly Pass[] KeptPasses = [new(DrawLayer.Static, DrawLayer.Beneath), new(DrawLayer.Live, DrawLayer.Live), new(DrawLayer.Overlay, DrawLayer.Overlay)];

    private static readonly Pass[] UnderLive = [new(DrawLayer.Static, DrawLayer.Beneath)];

    private static readonly Pass[] StillOnly = [new(DrawLayer.Static, DrawLayer.Static)];

    /// <summary>The commands of one layer, or of either of two, drawn in their list order.</summary>
    private readonly record struct Pass(DrawLayer Layer, DrawLayer OrLayer)
    {
        public bool Has(DrawLayer l) => l == Layer || l == OrLayer;
    }

    /// <summary>The whole window: the cached layer, the areas beneath-pictures touch drawn again, the rest over it.</summary>
    private void DrawBlitted()
    {
        FramebufferBlit.ToWindow(cached);
        if (BeneathAreas())
        {
            Rebuild(UnderLive);
        }
        BeginDesign();
        Draw(DrawLayer.Live);
        Draw(DrawLayer.Overlay);
        EndDesign();
    }

    /// <summary>
    /// The areas where anything changed since the frame the window shows, disjoint; false when that is most of the
    /// window, where one pass over all of it is cheaper.
    /// </summary>
    private bool ChangedAreas(int w, int h, bool stillChanged, bool movingChanged)
    {
        areas.Clear();
        var window = DesignArea();
        if (stillChanged)
            AddAreas(Cache.Changed, window);
        if (movingChanged)
            AddAreas(moving.Changed, window);
        if (areas.Count > MaxAreas || MostOf(w, h, KeptWholeEighths))
            return false;
        // A copy that costs more than drawing its pixels is left out, unless drawing them makes this most of the window.
        if (moveRects.Count > 0 && !CopyPays() && !MostOf(w, h, KeptWholeEighths, drawingMoves: true))
            moveRects.Clear();
        return true;
    }

    // A kept window's areas are drawn from the topmost opaque picture of each piece, a whole pass from the felt up:
    // at 540x960 on one render thread, frames whose areas came to just over half the window took about 22 ms drawn
    // whole and 13 ms drawn as areas.
    private const int KeptWholeEighths = 6;

    /// <summary>
    /// Whether the areas to draw make up more than this many eighths of the window (half unless told): one pass over
    /// all of it is then cheaper. What the window moves of its own pixels is not drawn, unless it is to be drawn instead.
    /// </summary>
    private bool MostOf(int w, int h, int eighths = 4, bool drawingMoves = false)
    {
        long area = 0;
        foreach (var a in areas)
            area += (long)a.Width * a.Height;
        if (!drawingMoves)
        {
            foreach (var m in moveRects)
                area -= m.Area;
        }
        return area * 8 > (long)w * h * eighths;
    }

    /// <summary>
    /// Adds the window pixels of design-space areas to the disjoint set, only what it lacks of each, so old and new
    /// places of a small move are drawn once and nothing beside them; by index, so nothing is allocated.
    /// </summary>
    private void AddAreas(IReadOnlyList<RectF> changed, PixelRect window)
    {
        for (var i = 0; i < changed.Count && areas.Count <= MaxAreas; i++)
            PixelRect.AddDisjoint(areas, ToWindow(changed[i]).Intersect(window), scratch);
    }

    private void DrawWhole(int w, int h, bool skipHidden = false)
    {
        // Where an opaque picture (the felt) fills the window the clear would not show; on the first frame of a large
        // window it costs about as much as that picture, the window's fresh buffers being touched for the first time.
        if (!Filled(new PixelRect(0, 0, w, h)))
            Raylib.ClearBackground(Clear);
        skipping = skipHidden;
        BeginDesign();
        Draw(DrawLayer.Static, DrawLayer.Beneath);
        Draw(DrawLayer.Live);
        Draw(DrawLayer.Overlay);
        EndDesign();
        skipping = false;
    }

    // While set, a large picture is drawn only outside what the opaque cores of pictures drawn after it hide.
    private bool skipping;
    private readonly List<PixelRect> shows = new(MaxShown + 4);
    private readonly List<PixelRect> showsCut = new(MaxShown + 4);

    // Below this many window pixels hidden, a picture is drawn whole: each part is a draw call of its own. Smaller
    // pictures are not looked at, nor smaller cores: what they could save is less than the looking.
    private const int MinHidden = 32 * 1024;
    private const int MinPicture = 64 * 1024;
    private const int MaxShown = 16;

    /// <summary>
    /// The parts of a command's window pixels that no opaque core of a command drawn after it hides, into
    /// <see cref="shows"/>; false when they are all of it, or it is not worth drawing in parts. Cut at the scissor, the
    /// parts drawn show exactly the pixels the whole picture would have left there.
    /// </summary>
    private bool ShownParts(in DrawCommand c, int at, PixelRect design)
    {
        var touched = ToWindow(RectF.Covered(c)).Intersect(design);
        if (touched.Area < MinPicture)
            return false;
        shows.Clear();
        shows.Add(touched);
        Span<PixelRect> hidden = stackalloc PixelRect[OpaqueCore.MaxBands];
        for (var j = 0; j < Frame.Count; j++)
        {
            if (DrawnAt(Frame[j].Layer, j, Frame.Count) <= at)
                continue;
            var count = Hides(in Frame[j], hidden);
            for (var k = 0; k < count; k++)
            {
                if (hidden[k].Area < MinHidden || !hidden[k].Meets(in touched))
                    continue;
                showsCut.Clear();
                foreach (var r in shows)
                    PixelRect.AddOutside(showsCut, r, hidden[k]);
                // Past this many parts the rest is drawn as it is: a part too many costs more than its pixels.
                if (showsCut.Count > MaxShown)
                    continue;
                shows.Clear();
                shows.AddRange(showsCut);
            }
        }
        long area = 0;
        foreach (var r in shows)
            area += r.Area;
        return touched.Area - area >= MinHidden;
    }

    private void DrawUncached(int w, int h)
    {
        Raylib.BeginDrawing();
        // The first frame skips what opaque pictures drawn later hide; the reference draws everything.
        DrawWhole(w, h, skipHidden: Cached);
        content.Mark(w, h);
        SwapWhole();
        EndFrame(w, h);
        // Whatever the trackers last saw, the next frame starts from nothing known.
        Cache.Invalidate();
        moving.Invalidate();
    }

    /// <summary>Whether one picture replaces every pixel of the window: the design space fills it, and the picture's core does.</summary>
    private bool Filled(PixelRect window)
    {
        if (DesignArea() != window)
            return false;
        Span<PixelRect> hidden = stackalloc PixelRect[OpaqueCore.MaxBands];
        for (var i = 0; i < Frame.Count; i++)
        {
            var count = Hides(in Frame[i], hidden);
            for (var k = 0; k < count; k++)
            {
                if (hidden[k].Intersect(window) == window)
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The window pixels a command's picture replaces, into <paramref name="into"/> (room for
    /// <see cref="OpaqueCore.MaxBands"/>), and how many: none for a picture that hides nothing or whose core is not known.
    /// </summary>
    private int Hides(in DrawCommand c, Span<PixelRect> into)
    {
        if (!OpaqueCore.CanCover(in c))
            return 0;
        if (c.Texture is null)
        {
            into[0] = OpaqueCore.InWindow(c.Dest, Zoom, Offset);
            return 1;
        }
        if (!Known(c.Texture, c.Texture.Version, out var e))
            return 0;
        for (var k = 0; k < e.Shape.CoreCount; k++)
            into[k] = OpaqueCore.InWindow(in c, e.Shape.Core[k], Zoom, Offset);
        return e.Shape.CoreCount;
    }

    /// <summary>The window areas the moving beneath-pictures touch this frame, disjoint; false when there is none.</summary>
    private bool BeneathAreas()
    {
        areas.Clear();
        var window = DesignArea();
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Layer == DrawLayer.Beneath)
                PixelRect.AddDisjoint(areas, ToWindow(RectF.Covered(c)).Intersect(window), scratch);
        }
        return areas.Count > 0;
    }

    /// <summary>Where the design space lies in the window, in whole pixels.</summary>
    private PixelRect DesignArea() =>
        new PixelRect((int)Offset.X, (int)Offset.Y, (int)MathF.Ceiling(Design.X * Zoom), (int)MathF.Ceiling(Design.Y * Zoom))
            .Intersect(new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    /// <summary>The window pixels a design-space area touches, a pixel of margin all round for filtering.</summary>
    private PixelRect ToWindow(RectF r) => new PixelGrid(Zoom, Offset).Touched(r);

    private RectF ToDesign(PixelRect r) => new((r.X - Offset.X) / Zoom, (r.Y - Offset.Y) / Zoom, r.Width / Zoom, r.Height / Zoom);

    private void MakeLayer(int w, int h)
    {
        if (cached.Id != 0)
            Raylib.UnloadRenderTexture(cached);
        cached = ColorTarget(w, h);
        Cache.Invalidate();
    }

    /// <summary>
    /// A render texture with a colour buffer only: nothing here tests depth, and a window-size depth buffer costs as
    /// much memory as the colours.
    /// </summary>
    private static RenderTexture2D ColorTarget(int w, int h, bool asWindow = false)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (asWindow && TexImage2D != null && BindTexture != null)
        {
            // Unsized, with its texels given in the window's byte order: the driver then keeps them in that order
            // (a sized format keeps its own), so a copy to the window needs no conversion. The same colours either way.
            BindTexture(Texture2DTarget, target.Texture.Id);
            TexImage2D(Texture2DTarget, 0, Rgba, w, h, 0, Bgra, UnsignedByte, null);
            BindTexture(Texture2DTarget, 0);
        }
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            return Raylib.LoadRenderTexture(w, h);
        }
        return target;
    }

    /// <summary>Brings the cached layer up to date: whole, or only where still pictures changed.</summary>
    private void Recompose()
    {
        var w = cached.Texture.Width;
        var h = cached.Texture.Height;
        areas.Clear();
        if (!Cache.Whole)
            AddAreas(Cache.Changed, DesignArea());
        Raylib.BeginTextureMode(cached);
        if (Cache.Whole || MostOf(w, h))
        {
            Raylib.ClearBackground(Clear);
            BeginDesign();
            Draw(DrawLayer.Static);
            EndDesign();
        }
        else if (areas.Count > 0)
        {
            PartialRecomposes++;
            Rebuild(StillOnly);
        }
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the areas from nothing with the commands of these passes. The areas are cut where opaque pictures hide
    /// them, and each piece is drawn from the topmost picture that hides all of it, or from the background where none
    /// does: only what can show there is drawn.
    /// </summary>
    private void Rebuild(Pass[] passes, bool mayHold = false)
    {
        // Positions are even; the held layer starts just above its marked picture, at the odd one after it.
        var marked = passes == KeptPasses ? HeldFor(mayHold) : -1;
        split.Reset(areas);
        if (moveRects.Count > 0)
            MoveWindowPixels();
        var n = Frame.Count;
        for (var r = passes.Length - 1; r >= 0 && split.Open > 0; r--)
        {
            for (var i = n - 1; i >= 0 && split.Open > 0; i--)
            {
                ref readonly var c = ref Frame[i];
                if (r == 0 && i == marked)
                {
                    foreach (var h in heldRects)
                        split.Cover(h, (2 * i) + 1);
                }
                if (passes[r].Has(c.Layer))
                    CoverWith(in c, 2 * ((r * n) + i));
            }
        }
        var pieces = split.PieceSpan;
        // The background replaces what it fills, as opaque pictures do in their cores.
        var replacing = false;
        var starts = split.StartSpan;
        for (var k = 0; k < pieces.Length; k++)
        {
            if (starts[k] >= 0)
                continue;
            Replacing(ref replacing, true);
            Raylib.DrawRectangle(pieces[k].X, pieces[k].Y, pieces[k].Width, pieces[k].Height, Clear);
        }
        Replacing(ref replacing, false);
        if (marked >= 0)
            FromHeld((2 * marked) + 1);
        for (var r = 0; r < passes.Length; r++)
            Redraw(passes[r], r * n);
    }

    // The window under the marked still picture's box, as it and the still pictures before it draw it: what moves
    // over it (the shaker) is drawn over a copy of it rather than over the felt and the rim drawn again.
    private RenderTexture2D heldLayer;
    private PixelRect heldBox;
    private readonly HeldLayer held = new();
    // Where the held layer stands in for drawing this frame: its box, less where pictures move beneath it.
    private readonly List<PixelRect> heldRects = new(64);
    private readonly List<PixelRect> heldCut = new(64);

    /// <summary>
    /// The marked picture whose held layer this frame's areas use, or -1: none, or the layer does not hold what the
    /// frame draws there. It is wanted once a frame's areas would spare at least an eighth of its box (a shake's, not
    /// an idle frame's sparkles), and made <see cref="HeldAfter"/> seconds later, on a frame drawn as areas
    /// (<paramref name="mayMake"/>): a window that never shakes never holds it, the launch, drawn whole, does not pay
    /// for it, and the first shake, whose compilations take the most memory, does not hold it as well.
    /// </summary>
    private int HeldFor(bool mayMake)
    {
        heldRects.Clear();
        var marked = HeldLayer.Marked(Frame);
        if (marked < 0)
            return -1;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var grid = new PixelGrid(Zoom, Offset);
        var box = HeldLayer.Box(Frame, marked, grid, w, h).Intersect(DesignArea());
        if (box.IsEmpty)
            return -1;
        heldRects.Add(box);
        for (var i = 0; i < marked && heldRects.Count > 0; i++)
        {
            // A picture that moves beneath the marked one is not in the layer: where it goes, all is drawn.
            if (Frame[i].Layer == DrawLayer.Beneath)
                CutHeld(ToWindow(RectF.Covered(Frame[i])));
        }
        long saved = 0;
        foreach (var a in areas)
        {
            foreach (var r in heldRects)
                saved += a.Intersect(r).Area;
        }
        var fresh = held.Matches(Frame, marked, grid, w, h);
        if (!fresh)
        {
            var now = Raylib.GetTime();
            if (double.IsNaN(heldWanted) && saved * HeldWorthEighths >= box.Area)
                heldWanted = now;
            if (!mayMake || !(now - heldWanted >= HeldAfter))
            {
                heldRects.Clear();
                return -1;
            }
            MakeHeld(marked, box, grid, w, h);
            heldWanted = double.NaN;
        }
        if (saved == 0)
        {
            heldRects.Clear();
            return -1;
        }
        return marked;
    }

    private const long HeldWorthEighths = 8;
    private double heldWanted = double.NaN;

    /// <summary>Seconds from the first frame the held layer would have spared much to the frame that makes it.</summary>
    public double HeldAfter { get; set; } = 3;

    private void CutHeld(PixelRect hole)
    {
        heldCut.Clear();
        foreach (var r in heldRects)
            PixelRect.AddOutside(heldCut, r, hole);
        heldRects.Clear();
        heldRects.AddRange(heldCut);
    }

    /// <summary>Draws the still pictures up to the marked one into the held layer, in the window's order and on its grid.</summary>
    private void MakeHeld(int marked, PixelRect box, PixelGrid grid, int w, int h)
    {
        if (heldLayer.Id == 0 || heldLayer.Texture.Width != box.Width || heldLayer.Texture.Height != box.Height)
        {
            if (heldLayer.Id != 0)
                Raylib.UnloadRenderTexture(heldLayer);
            heldLayer = ColorTarget(box.Width, box.Height, asWindow: true);
        }
        heldBox = box;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(heldLayer);
        Raylib.ClearBackground(Clear);
        // The window's design space, moved by whole pixels so the layer's corner is the box's.
        var design = DesignArea();
        // Its rows top down, as the window's are: the copy to the window is then a plain copy of memory, where
        // one that turns the rows over is drawn as a picture (about 10 ns a pixel on one raster thread, 1 ns copied).
        // The projection turns the quads over, so none is culled.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, 0, box.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(design.X - box.X, design.Y - box.Y, design.Width, design.Height);
        Raylib.BeginMode2D(new Camera2D(Offset - new Vector2(box.X, box.Y), Vector2.Zero, 0, Zoom));
        var replacing = false;
        var additive = false;
        SetBlend(additive);
        for (var i = 0; i <= marked; i++)
        {
            ref readonly var c = ref Frame[i];
            if (!HeldLayer.Holds(in c, grid, box))
                continue;
            Replacing(ref replacing, ReplacesAll(in c, design));
            Blend(in c, ref additive);
            DrawOne(in c);
        }
        Replacing(ref replacing, false);
        Raylib.EndBlendMode();
        EndDesign();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        held.Hold(Frame, marked, grid, w, h);
        HeldMade++;
    }

    /// <summary>Counts the times the held layer was made; for tests and the benchmark.</summary>
    public int HeldMade { get; private set; }

    /// <summary>Copies the held layer into the pieces that start at it.</summary>
    private void FromHeld(int start)
    {
        var pieces = split.PieceSpan;
        var starts = split.StartSpan;
        Rlgl.DrawRenderBatchActive();
        var any = false;
        for (var k = 0; k < pieces.Length; k++)
        {
            if (starts[k] != start)
                continue;
            if (!any)
            {
                any = true;
                Rlgl.DisableScissorTest();
            }
            FramebufferBlit.FromLayer(heldLayer, heldBox, pieces[k], Raylib.GetScreenHeight());
            HeldPixels += pieces[k].Area;
        }
        if (any)
            FramebufferBlit.EndBlits();
    }

    /// <summary>Counts the window pixels copied from the held layer rather than drawn; for tests and the benchmark.</summary>
    public long HeldPixels { get; private set; }

    // The commands the window shows, and the grid they were drawn on: what moved since is found against them.
    private DrawCommand[] shownFrame = new DrawCommand[256];
    private int shownCount = -1;
    private (float Zoom, Vector2 Offset, int W, int H) shownGrid;
    // Where the window moves its own pixels this frame, and by how much; the pieces there start past every command.
    private readonly List<PixelRect> moveRects = new(64);
    private readonly List<PixelRect> moveTry = new(64);
    private readonly List<PixelRect> moveCut = new(64);
    private readonly List<PixelRect> strips = new(1024);
    private (int X, int Y) moveBy;
    private const int MovedStart = int.MaxValue;
    // Smaller leftovers are drawn: a copy of a few pixels is not worth its call.
    private const int MinMoved = 1024;

    private void Remember(int w, int h)
    {
        if (shownFrame.Length < Frame.Count)
            shownFrame = new DrawCommand[Frame.Count * 2];
        for (var i = 0; i < Frame.Count; i++)
            shownFrame[i] = Frame[i];
        shownCount = Frame.Count;
        shownGrid = (Zoom, Offset, w, h);
        moveRects.Clear();
    }

    /// <summary>A command's place in the order the window's passes draw: static and beneath first, then live, then overlay.</summary>
    private static int DrawnAt(DrawLayer layer, int index, int count) => (layer switch
    {
        DrawLayer.Live => 1,
        DrawLayer.Overlay => 2,
        _ => 0,
    } * count) + index;

    /// <summary>
    /// Finds the picture with an opaque core that moved by whole window pixels since the frame the window shows, and
    /// the part of its core nothing drawn after it touches, then or now: there the window shows the same pixels as
    /// before, moved, so they are copied rather than drawn. Keeps the largest such part in <see cref="moveRects"/>.
    /// </summary>
    private void FindMove(int w, int h)
    {
        if (shownCount < 0 || shownGrid != (Zoom, Offset, w, h))
            return;
        var design = DesignArea();
        long best = 0;
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Layer == DrawLayer.Static || !OpaqueCore.CanCover(in c) || c.Texture is null
                || !Known(c.Texture, c.TextureVersion, out var e) || e.Shape.CoreCount == 0)
                continue;
            var o = ShownIndex(in c);
            if (o < 0)
                continue;
            ref readonly var was = ref shownFrame[o];
            var fx = (c.Dest.X - was.Dest.X) * Zoom;
            var fy = (c.Dest.Y - was.Dest.Y) * Zoom;
            var (dx, dy) = ((int)MathF.Round(fx), (int)MathF.Round(fy));
            if ((dx == 0 && dy == 0) || MathF.Abs(fx - dx) > 0.01f || MathF.Abs(fy - dy) > 0.01f)
                continue;
            moveTry.Clear();
            var from = design.Intersect(new PixelRect(design.X + dx, design.Y + dy, design.Width, design.Height));
            for (var k = 0; k < e.Shape.CoreCount; k++)
            {
                var then = OpaqueCore.InWindow(in was, e.Shape.Core[k], Zoom, Offset);
                var core = OpaqueCore.InWindow(in c, e.Shape.Core[k], Zoom, Offset)
                    .Intersect(new PixelRect(then.X + dx, then.Y + dy, then.Width, then.Height)).Intersect(from);
                if (!core.IsEmpty)
                    moveTry.Add(core);
            }
            var at = DrawnAt(c.Layer, i, Frame.Count);
            for (var j = 0; j < Frame.Count && moveTry.Count > 0; j++)
            {
                if (DrawnAt(Frame[j].Layer, j, Frame.Count) > at)
                    Cut(ToWindow(RectF.Covered(Frame[j])));
            }
            var wasAt = DrawnAt(was.Layer, o, shownCount);
            for (var j = 0; j < shownCount && moveTry.Count > 0; j++)
            {
                if (DrawnAt(shownFrame[j].Layer, j, shownCount) > wasAt)
                {
                    var r = ToWindow(RectF.Covered(shownFrame[j]));
                    Cut(new PixelRect(r.X + dx, r.Y + dy, r.Width, r.Height));
                }
            }
            // The marked pixel shows the frame's shade, not a picture: neither copied nor copied over.
            Cut(new PixelRect(0, h - 1, 1, 1));
            Cut(new PixelRect(dx, h - 1 + dy, 1, 1));
            long area = 0;
            moveTry.RemoveAll(static r => r.Area < MinMoved);
            foreach (var r in moveTry)
                area += r.Area;
            if (area <= best)
                continue;
            best = area;
            moveRects.Clear();
            moveRects.AddRange(moveTry);
            moveBy = (dx, dy);
        }
        // Cut once: weighed against drawing, then copied.
        if (moveRects.Count > 0)
            PixelMove.Strips(moveRects, moveBy.X, moveBy.Y, strips);
    }

    /// <summary>
    /// Whether copying the pixels costs less than drawing them: each strip is a call on this thread, while the
    /// rasteriser's threads share the drawing. A small move of a tall core (a free-running frame) takes hundreds
    /// of strips, dearer than drawing; the larger moves of a paced frame take a few.
    /// </summary>
    private bool CopyPays()
    {
        long pixels = 0;
        foreach (var r in moveRects)
            pixels += r.Area;
        return strips.Count * StripCost < pixels * PixelCost / Math.Max(1, RasterThreads);
    }

    // Fitted to the software rasteriser, copy and draw taken turn about, frame by frame: about 1 us a strip, and at
    // least 20 ns a pixel of the lid drawn on one thread (which draws no faster than it copies even 500 strips).
    private const long StripCost = 1000;
    private const long PixelCost = 20;

    /// <summary>
    /// The threads that share the drawing, which decide whether a move is copied: by default the software
    /// rasteriser's own setting (0 draws on this thread), else one a core.
    /// </summary>
    public int RasterThreads { get; set; } =
        int.TryParse(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), out var n) ? Math.Max(1, n) : Math.Max(1, Environment.ProcessorCount);

    /// <summary>Takes a hole out of the places to copy.</summary>
    private void Cut(PixelRect hole)
    {
        moveCut.Clear();
        foreach (var r in moveTry)
            PixelRect.AddOutside(moveCut, r, hole);
        moveTry.Clear();
        moveTry.AddRange(moveCut);
    }

    /// <summary>The same picture, drawn the same but for its place, in the frame the window shows; -1 if none.</summary>
    private int ShownIndex(in DrawCommand c)
    {
        for (var j = 0; j < shownCount; j++)
        {
            // Its layer may differ: a picture that starts to move leaves the still layer for the live one.
            ref readonly var s = ref shownFrame[j];
            if (s.Dest.Width == c.Dest.Width && s.Dest.Height == c.Dest.Height && (s with { Dest = c.Dest, Layer = c.Layer }).Equals(c))
                return j;
        }
        return -1;
    }

    /// <summary>
    /// Claims the pieces where the window moves its own pixels, so nothing is drawn there, and copies them: before
    /// anything is drawn, while the window still shows the last frame.
    /// </summary>
    private void MoveWindowPixels()
    {
        for (var m = 0; m < moveRects.Count; m++)
            split.Cover(moveRects[m], MovedStart);
        Rlgl.DrawRenderBatchActive();
        FramebufferBlit.WithinWindow(strips, moveBy.X, moveBy.Y, Raylib.GetScreenHeight());
        foreach (var r in moveRects)
            MovedPixels += r.Area;
    }

    /// <summary>Counts the window pixels moved rather than drawn; for tests and the benchmark.</summary>
    public long MovedPixels { get; private set; }

    /// <summary>Offers the pieces the window pixels a command's picture hides; a picture without a known core hides nothing.</summary>
    private void CoverWith(in DrawCommand c, int position)
    {
        Span<PixelRect> hidden = stackalloc PixelRect[OpaqueCore.MaxBands];
        var count = Hides(in c, hidden);
        for (var k = 0; k < count; k++)
            split.Cover(hidden[k], position);
    }

    /// <summary>
    /// Draws, within the pieces only and in order, the commands of one pass, each in the pieces that start at or
    /// before it. A picture all of whose pixels lie in such pieces is drawn as it is, once. Otherwise a plain picture,
    /// or a one-line text glyph by glyph, is cut to each piece it touches, so the pieces share batches; a turned
    /// picture that crosses a piece's edge is clipped by the scissor, which ends the batch.
    /// </summary>
    private void Redraw(Pass pass, int first)
    {
        var design = BeginDesign();
        var additive = false;
        SetBlend(additive);
        var pieces = split.PieceSpan;
        var starts = split.StartSpan;
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (!pass.Has(c.Layer))
                continue;
            var position = 2 * (first + i);
            if (HasReach(in c, out var shape, out var gpu))
            {
                RedrawReach(in c, in shape, gpu, position, design, ref additive);
                continue;
            }
            var covered = RectF.Covered(c);
            var touched = ToWindow(covered).Intersect(design);
            long drawn = 0;
            for (var k = 0; k < pieces.Length; k++)
            {
                if (starts[k] <= position && pieces[k].Meets(in touched))
                    drawn += pieces[k].Intersect(touched).Area;
            }
            if (drawn == 0)
                continue;
            Blend(in c, ref additive);
            if (drawn == touched.Area)
            {
                DrawOne(in c);
                continue;
            }
            var cuttable = OpaqueCore.IsUpright(in c) && c.Source.Width >= 0 && c.Source.Height >= 0;
            for (var k = 0; k < pieces.Length; k++)
            {
                var a = pieces[k];
                if (starts[k] > position || !a.Overlaps(touched))
                    continue;
                var within = ToDesign(a);
                if (cuttable)
                {
                    DrawCut(in c, within);
                    continue;
                }
                if (c.Kind == DrawKind.Text && !c.Text!.Contains('\n'))
                {
                    // Glyph by glyph, cut like plain pictures: a scissor change would end the batch.
                    DrawTextCut(in c, within);
                    continue;
                }
                Raylib.BeginScissorMode(a.X, a.Y, a.Width, a.Height);
                DrawOne(in c);
                Raylib.BeginScissorMode(design.X, design.Y, design.Width, design.Height);
            }
        }
        Raylib.EndBlendMode();
        EndDesign();
    }

    private readonly List<PixelRect> reachSet = new(4 * OpaqueCore.MaxBands);

    /// <summary>Whether a command is an upright picture whose core and reach are known: it is drawn again cut to them.</summary>
    private bool HasReach(in DrawCommand c, out Shape shape, out Texture2D gpu)
    {
        shape = default;
        gpu = default;
        if (!OpaqueCore.IsUpright(in c) || c.Texture is null || c.Source.Width <= 0 || c.Source.Height <= 0
            || !Known(c.Texture, c.TextureVersion, out var e))
            return false;
        shape = e.Shape;
        gpu = e.Gpu;
        return true;
    }

    /// <summary>
    /// Draws an upright picture only where its visible texels meet the pieces that start at or before it: elsewhere
    /// it would leave every pixel as it was.
    /// </summary>
    private void RedrawReach(in DrawCommand c, in Shape shape, Texture2D gpu, int position, PixelRect design, ref bool additive)
    {
        var pieces = split.PieceSpan;
        var starts = split.StartSpan;
        var touched = ToWindow(RectF.Covered(c)).Intersect(design);
        if (touched.IsEmpty)
            return;
        var any = false;
        for (var k = 0; k < pieces.Length && !any; k++)
            any = starts[k] <= position && pieces[k].Meets(in touched);
        if (!any)
            return;
        // The bands' pixels overlap where a margin crosses into the next band: each pixel is drawn once.
        var reach = reachSet;
        reach.Clear();
        for (var k = 0; k < shape.ReachCount; k++)
            PixelRect.AddDisjoint(reach, OpaqueCore.ReachInWindow(in c, shape.Reach[k], Zoom, Offset).Intersect(touched), scratch, merge: false);
        var blended = false;
        var replacing = false;
        var tint = ToColor(c.Tint);
        // First the pieces that start at this picture, inside its core: it replaces every pixel there, which
        // unblended drawing does for less.
        for (var k = 0; k < pieces.Length; k++)
        {
            if (starts[k] != position)
                continue;
            Replacing(ref replacing, true);
            DrawPart(gpu, c.Source, c.Dest, tint, ToDesign(pieces[k]));
        }
        Replacing(ref replacing, false);
        for (var b = 0; b < reach.Count; b++)
        {
            for (var k = 0; k < pieces.Length; k++)
            {
                if (starts[k] >= position)
                    continue;
                var part = pieces[k].Intersect(reach[b]);
                if (part.IsEmpty)
                    continue;
                if (!blended)
                {
                    blended = true;
                    Blend(in c, ref additive);
                }
                DrawPart(gpu, c.Source, c.Dest, tint, ToDesign(part));
            }
        }
    }

    /// <summary>
    /// Turns blending off for what replaces every pixel it covers (opaque texels, an opaque tint, normal blending:
    /// the same colours either way), or back on. The batch drawn so far is drawn first, with the blending it was made for.
    /// </summary>
    private static void Replacing(ref bool replacing, bool on)
    {
        if (replacing == on)
            return;
        replacing = on;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.DisableColorBlend();
        else
            Rlgl.EnableColorBlend();
    }

    /// <summary>The part of an upright, unflipped picture that falls within an area, with the matching texels.</summary>
    private void DrawCut(in DrawCommand c, RectF within)
    {
        if (c.Texture is not null)
        {
            DrawPart(Gpu(c.Texture), c.Source, c.Dest, ToColor(c.Tint), within);
            return;
        }
        var part = c.Dest.Intersect(within);
        if (part.Width > 0 && part.Height > 0)
            Raylib.DrawRectangleRec(ToRect(part), ToColor(c.Tint));
    }

    /// <summary>The part of an upright, unflipped textured rectangle within an area, with the matching texels.</summary>
    private static void DrawPart(Texture2D texture, RectF s, RectF d, Color tint, RectF within)
    {
        var part = d.Intersect(within);
        if (part.Width <= 0 || part.Height <= 0)
            return;
        var sx = s.Width / d.Width;
        var sy = s.Height / d.Height;
        var source = new Rectangle(s.X + ((part.X - d.X) * sx), s.Y + ((part.Y - d.Y) * sy), part.Width * sx, part.Height * sy);
        Raylib.DrawTexturePro(texture, source, ToRect(part), Vector2.Zero, 0, tint);
    }

    /// <summary>Clips to the design space and draws in its units; returns where it lies in the window.</summary>
    private PixelRect BeginDesign()
    {
        var design = DesignArea();
        Raylib.BeginScissorMode(design.X, design.Y, design.Width, design.Height);
        Raylib.BeginMode2D(new Camera2D(Offset, Vector2.Zero, 0, Zoom));
        return design;
    }

    private static void EndDesign()
    {
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws, in order, the commands of one layer (or of either of two). A picture whose core holds every pixel it
    /// touches (the felt that fills the window) is drawn unblended: the same colours, and on a lone rasteriser thread
    /// about a third less time for the window's largest picture.
    /// </summary>
    private void Draw(DrawLayer layer, DrawLayer orLayer = (DrawLayer)(-1))
    {
        var additive = false;
        var replacing = false;
        SetBlend(additive);
        var design = DesignArea();
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Layer != layer && c.Layer != orLayer)
                continue;
            Replacing(ref replacing, ReplacesAll(in c, design));
            Blend(in c, ref additive);
            if (skipping && ShownParts(in c, DrawnAt(c.Layer, i, Frame.Count), design))
            {
                foreach (var r in shows)
                {
                    Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                    DrawOne(in c);
                }
                Raylib.BeginScissorMode(design.X, design.Y, design.Width, design.Height);
                continue;
            }
            DrawOne(in c);
        }
        Replacing(ref replacing, false);
        Raylib.EndBlendMode();
    }

    /// <summary>Whether every window pixel a command touches lies within one band of its picture's core.</summary>
    private bool ReplacesAll(in DrawCommand c, PixelRect design)
    {
        if (!OpaqueCore.CanCover(in c))
            return false;
        var touched = ToWindow(RectF.Covered(c)).Intersect(design);
        if (touched.IsEmpty)
            return false;
        Span<PixelRect> hidden = stackalloc PixelRect[OpaqueCore.MaxBands];
        var count = Hides(in c, hidden);
        for (var k = 0; k < count; k++)
        {
            if (hidden[k].Intersect(touched) == touched)
                return true;
        }
        return false;
    }

    private void DrawOne(in DrawCommand c)
    {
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

    private static void Blend(in DrawCommand c, ref bool additive)
    {
        if (c.Additive == additive)
            return;
        additive = c.Additive;
        SetBlend(additive);
    }

    private static void SetBlend(bool additive)
    {
        Raylib.EndBlendMode();
        if (additive)
            Raylib.BeginBlendMode(BlendMode.Additive);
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
        var (font, size, spacing, at) = LayOut(in c);
        if (c.Shadow.A > 0)
            Raylib.DrawTextEx(font, c.Text!, at + new Vector2(0, c.ShadowOffset), size, spacing, ToColor(c.Shadow));
        Raylib.DrawTextEx(font, c.Text!, at, size, spacing, ToColor(c.Tint));
    }

    /// <summary>The part of a one-line text, and of its shadow, that falls within an area.</summary>
    private void DrawTextCut(in DrawCommand c, RectF within)
    {
        var (font, size, spacing, at) = LayOut(in c);
        if (c.Shadow.A > 0)
            GlyphsCut(font, c.Text!, at + new Vector2(0, c.ShadowOffset), size, spacing, ToColor(c.Shadow), within);
        GlyphsCut(font, c.Text!, at, size, spacing, ToColor(c.Tint), within);
    }

    /// <summary>Where a text starts, with the font and sizes it is drawn with.</summary>
    private (Font Font, float Size, float Spacing, Vector2 At) LayOut(in DrawCommand c)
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
        return (font, size, spacing, new Vector2(MathF.Round(x * Zoom) / Zoom, MathF.Round(c.Dest.Y * Zoom) / Zoom));
    }

    /// <summary>
    /// A line of glyphs laid out exactly as the window library's own text drawing lays them (same sums in the same
    /// order), each drawn whole where it lies within the area and cut to it where it crosses the edge.
    /// </summary>
    private static void GlyphsCut(Font font, string text, Vector2 position, float fontSize, float spacing, Color tint, RectF within)
    {
        var scale = fontSize / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var offsetX = 0f;
        foreach (var ch in text)
        {
            var index = GlyphIndex(font, ch);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (ch != ' ' && ch != '\t')
            {
                var x = position.X + offsetX;
                var dest = new RectF(x + (glyph.OffsetX * scale) - (pad * scale), position.Y + (glyph.OffsetY * scale) - (pad * scale),
                    (rec.Width + (2.0f * pad)) * scale, (rec.Height + (2.0f * pad)) * scale);
                var source = new RectF(rec.X - pad, rec.Y - pad, rec.Width + (2.0f * pad), rec.Height + (2.0f * pad));
                if (within.Contains(dest))
                    Raylib.DrawTexturePro(font.Texture, ToRect(source), ToRect(dest), Vector2.Zero, 0, tint);
                else if (dest.Overlaps(within))
                    DrawPart(font.Texture, source, dest, tint, within);
            }
            offsetX += glyph.AdvanceX == 0 ? (rec.Width * scale) + spacing : (glyph.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>
    /// The glyph the window library would draw for a character, found as its own lookup finds it (the glyph of that
    /// value, else the question mark's) without a call into it for every glyph of a cut text. Glyph values are unique
    /// in every font here, and ours and the built-in one list the printable characters in order from the space.
    /// </summary>
    internal static int GlyphIndex(Font font, int codepoint)
    {
        var guess = codepoint - 32;
        if (guess >= 0 && guess < font.GlyphCount && font.Glyphs[guess].Value == codepoint)
            return guess;
        var fallback = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint)
                return i;
            if (font.Glyphs[i].Value == '?')
                fallback = i;
        }
        return fallback;
    }

    // As the window library pads the glyphs of a font it loads from a file: the atlases look the same either way.
    private const int GlyphPadding = 4;

    private static int FontPixels(float pixels) => Math.Clamp((int)MathF.Round(pixels), 6, 256);

    /// <summary>The font's glyphs at the pixel size the text takes in the window, made on first use.</summary>
    private Font FontFor(float pixels)
    {
        if (fontPath is null)
            return fallbackFont;
        var px = FontPixels(pixels);
        if (fonts.TryGetValue(px, out var f))
            return f;
        f = Upload(px, Rasterise(FontFile, px));
        GlyphSizesRasterisedHere++;
        fonts[px] = f;
        return f;
    }

    private byte[]? fontFile;

    private byte[] FontFile => fontFile ??= File.ReadAllBytes(fontPath!);

    private readonly List<int> missingSizes = new(16);
    private readonly List<RasterisedFont> rasterised = new(16);

    /// <summary>
    /// Rasterises, side by side on workers, the glyphs of every size this frame draws and has no atlas for: the first
    /// frame needs eight or so, and a resize needs them all again. Only the upload is left for this thread.
    /// </summary>
    private void PrepareFonts()
    {
        if (fontPath is null)
            return;
        if (TakeAhead() is { } early)
        {
            // Those rasterised ahead for the planned size; a size the window did not come to is let go.
            fontFile ??= early.File;
            MissingSizes(Zoom);
            for (var i = 0; i < early.Sizes.Length; i++)
            {
                if (missingSizes.Contains(early.Sizes[i]))
                    fonts[early.Sizes[i]] = Upload(early.Sizes[i], early.Made[i]);
                else
                    Free(early.Made[i]);
            }
        }
        MissingSizes(Zoom);
        // One alone is made where it is drawn.
        if (missingSizes.Count < 2)
            return;
        RasteriseMissing(FontFile);
        GlyphSizesRasterisedHere += missingSizes.Count;
        for (var i = 0; i < missingSizes.Count; i++)
            fonts[missingSizes[i]] = Upload(missingSizes[i], rasterised[i]);
        rasterised.Clear();
    }

    /// <summary>The glyph sizes the frame's texts take at this zoom that have no atlas yet.</summary>
    private void MissingSizes(float zoom)
    {
        missingSizes.Clear();
        for (var i = 0; i < Frame.Count; i++)
        {
            ref readonly var c = ref Frame[i];
            if (c.Kind != DrawKind.Text)
                continue;
            var px = FontPixels(c.FontSize * zoom);
            if (!fonts.ContainsKey(px) && !missingSizes.Contains(px))
                missingSizes.Add(px);
        }
    }

    /// <summary>Counts the glyph sizes the window's thread rasterised itself rather than took made ahead.</summary>
    public int GlyphSizesRasterisedHere { get; private set; }

    /// <summary>Glyphs rasterised before the window opened, by pixel size, and the font file they came from.</summary>
    private sealed record EarlyGlyphs(byte[] File, int[] Sizes, RasterisedFont[] Made);

    private Task<EarlyGlyphs>? ahead;
    private string? aheadPath;

    /// <summary>
    /// Before the window is open, on the thread that steps ahead: starts rasterising, on workers, the glyphs the
    /// collected first frame needs in a window of the planned size, if the font search is over, so the window's
    /// thread only uploads them.
    /// </summary>
    public void RasteriseAhead(Task<FoundFont> search, int windowWidth, int windowHeight)
    {
        if (!search.IsCompletedSuccessfully || search.Result.Path is not { } path || !File.Exists(path))
            return;
        MissingSizes(MathF.Min(windowWidth / Design.X, windowHeight / Design.Y));
        int[] sizes = [.. missingSizes];
        missingSizes.Clear();
        if (sizes.Length == 0)
            return;
        aheadPath = path;
        ahead = Task.Run(() =>
        {
            var file = File.ReadAllBytes(path);
            var made = new RasterisedFont[sizes.Length];
            Parallel.For(0, sizes.Length, i => made[i] = Rasterise(file, sizes[i]));
            return new EarlyGlyphs(file, sizes, made);
        });
    }

    /// <summary>The glyphs rasterised ahead, once done; null when none were, or the font file could not be read.</summary>
    private EarlyGlyphs? TakeAhead()
    {
        var task = ahead;
        ahead = null;
        aheadPath = null;
        try
        {
            return task?.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start is lost: the glyphs are rasterised where they are needed.
            return null;
        }
    }

    private static void Free(EarlyGlyphs? early)
    {
        if (early is null)
            return;
        foreach (var made in early.Made)
            Free(made);
    }

    private static void Free(RasterisedFont made)
    {
        if (made.Glyphs == 0)
            return;
        Raylib.UnloadFontData((GlyphInfo*)made.Glyphs, codepoints.Length);
        Raylib.MemFree((void*)made.Recs);
        Raylib.UnloadImage(made.Atlas);
    }

    // A method of its own: the closure is then made only on the frames that need new sizes, not on every frame.
    private void RasteriseMissing(byte[] file)
    {
        rasterised.Clear();
        for (var i = 0; i < missingSizes.Count; i++)
            rasterised.Add(default);
        Parallel.For(0, missingSizes.Count, i => rasterised[i] = Rasterise(file, missingSizes[i]));
    }

    private readonly record struct RasterisedFont(nint Glyphs, nint Recs, Image Atlas);

    /// <summary>The glyphs and their atlas, made from the font file on the CPU only: safe on any thread.</summary>
    private static RasterisedFont Rasterise(byte[] file, int px)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, px, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null)
                return default;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, GlyphPadding, 0);
            atlas.Height = AtlasRows(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), atlas.Height);
            // Without the swizzle a one-byte atlas would not read as white: it stays two bytes a texel then.
            if (BindTexture != null && TexParameteriv != null)
                atlas = AlphaOnly(atlas);
            // Drawing reads only the atlas and the glyph metrics: the glyphs' own bitmaps are let go.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new RasterisedFont((nint)glyphs, (nint)recs, atlas);
        }
    }

    /// <summary>
    /// The rows of an atlas that its glyphs use: the window library makes it a power of two high, and below the
    /// glyphs it is empty, yet the device would hold all of it (megabytes for the title's size on a large window).
    /// The rows kept reach past every glyph's padding and the filter's half texel, and end in an empty row, which a
    /// sample wrapping past the top edge reads as it read the empty bottom rows before.
    /// </summary>
    internal static int AtlasRows(ReadOnlySpan<Rectangle> glyphs, int height)
    {
        var bottom = 0f;
        foreach (var r in glyphs)
            bottom = MathF.Max(bottom, r.Y + r.Height);
        return Math.Min(height, (int)MathF.Ceiling(bottom) + GlyphPadding + 2);
    }

    /// <summary>
    /// The atlas with one byte a texel, its coverage: the window library's has two, the first 255 throughout. Shown
    /// through a swizzle that reads white with that coverage, it samples as the two-byte one did, in half the room.
    /// </summary>
    internal static Image AlphaOnly(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Data is null)
            return grayAlpha;
        var texels = grayAlpha.Width * grayAlpha.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)texels);
        var from = (byte*)grayAlpha.Data;
        for (var i = 0; i < texels; i++)
            alpha[i] = from[(i * 2) + 1];
        Raylib.UnloadImage(grayAlpha);
        return new Image { Data = alpha, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private const int Texture2DTarget = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlEntry.Function("glTexImage2D");
    private static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)GlEntry.Function("glBindTexture");
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = (delegate* unmanaged<int, int, int*, void>)GlEntry.Function("glTexParameteriv");

    /// <summary>Makes a one-byte atlas read as white with its coverage, as the two-byte one did.</summary>
    private static void ReadAsCoverage(Texture2D texture)
    {
        var mask = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2DTarget, texture.Id);
        TexParameteriv(Texture2DTarget, SwizzleRgba, mask);
        BindTexture(Texture2DTarget, 0);
    }

    /// <summary>Puts a rasterised atlas on the device; a font file that would not rasterise gives the built-in font.</summary>
    private static Font Upload(int px, RasterisedFont made)
    {
        if (made.Glyphs == 0)
            return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = px,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)made.Glyphs,
            Recs = (Rectangle*)made.Recs,
            Texture = Raylib.LoadTextureFromImage(made.Atlas),
        };
        if (made.Atlas.Format == PixelFormat.UncompressedGrayscale)
            ReadAsCoverage(font.Texture);
        Raylib.UnloadImage(made.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Starts painting, on workers, the pictures a frame of the game as it stands would need, and finding their
    /// cores, while the game steps on: after a scene is built, its next step and that work overlap.
    /// </summary>
    public void PaintAhead(Game g)
    {
        drawer.Collect(g, Frame);
        GatherStale();
        if (stale.Count == 0)
            return;
        // Painting is locked per picture: a frame that needs one before it is done waits for it, or paints it.
        var ahead = stale.ToArray();
        stale.Clear();
        _ = Task.Run(() => Parallel.ForEach(ahead, Found));
    }

    private readonly List<Engine.Texture> stale = new(64);

    // Cores found on workers, by the version of the pixels they were found in; taken when the picture is uploaded.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Engine.Texture, (int Version, Shape Shape)> found = new();
    // Each thread its own finder: a finder keeps its working room from picture to picture.
    private static readonly ThreadLocal<OpaqueCore> finders = new(() => new OpaqueCore());

    /// <summary>The pictures of the frame that are not on the device as they are now.</summary>
    private void GatherStale()
    {
        for (var i = 0; i < Frame.Count; i++)
        {
            var t = Frame[i].Texture;
            if (t is not null && !stale.Contains(t) && !Known(t, t.Version, out _)
                && !(found.TryGetValue(t, out var f) && f.Version == t.Version))
                stale.Add(t);
        }
    }

    /// <summary>
    /// Paints, side by side on worker threads, the pictures this frame needs that are not on the device yet, and
    /// finds their cores there too: on the first frame that is nine megabytes of pictures to scan.
    /// </summary>
    private void PaintPending()
    {
        GatherStale();
        if (stale.Count == 0)
            return;
        if (stale.Count == 1)
            Found(stale[0]);
        else
            FindSideBySide();
        stale.Clear();
    }

    // A method of its own: the closure is then made only on the frames that have pictures to prepare.
    private void FindSideBySide() => Parallel.ForEach(stale, Found);

    private void Found(Engine.Texture t)
    {
        var version = t.Version;
        found[t] = (version, ShapeOf(t.Pixels, t.Width, t.Height));
    }

    /// <summary>Where a picture hides what lies beneath it, and where it shows at all.</summary>
    private struct Shape
    {
        public CoreBands Core;
        public int CoreCount;
        public CoreBands Reach;
        public int ReachCount;
    }

    private static Shape ShapeOf(byte[] pixels, int width, int height)
    {
        var shape = default(Shape);
        var finder = finders.Value!;
        shape.CoreCount = finder.Find(pixels, width, height, shape.Core);
        shape.ReachCount = finder.FindReach(pixels, width, height, shape.Reach);
        return shape;
    }

    private readonly List<Engine.Texture> queued = [];
    private Task? queuedCores;

    /// <summary>
    /// Queues those of these painted pictures that are in memory and not on the device, for <see cref="UploadNext"/>,
    /// and starts finding their cores on workers: once on the device they let go of their pixels, so the collector
    /// can take them back now rather than hold them until they are first drawn.
    /// </summary>
    public void QueueUpload(IEnumerable<Engine.Texture> pictures)
    {
        foreach (var t in pictures)
        {
            if (Waits(t) && !queued.Contains(t))
                queued.Add(t);
        }
        var ahead = queued.ToArray();
        queuedCores = Task.Run(() => Parallel.ForEach(ahead, t =>
        {
            // One a frame drew meanwhile is on the device: asking for its pixels would paint it again.
            if (t.HasPixels)
                Found(t);
        }));
    }

    /// <summary>
    /// Puts one queued picture on the device, a frame at a time so no frame pays for them all; false once none is
    /// left. While the workers still look for the cores it waits, and says so with true.
    /// </summary>
    public bool UploadNext()
    {
        for (var i = queued.Count - 1; i >= 0; i--)
        {
            if (!Waits(queued[i]))
                queued.RemoveAt(i);
        }
        if (queued.Count == 0)
            return false;
        if (queuedCores is { IsCompleted: false })
            return true;
        var next = queued[^1];
        queued.RemoveAt(queued.Count - 1);
        Gpu(next);
        return true;
    }

    private bool Waits(Engine.Texture t) => t.CanRelease && t.HasPixels && !Known(t, t.Version, out _);

    /// <summary>The device copy of a picture, and its shape, if this version of it is on the device.</summary>
    private bool Known(Engine.Texture t, int version, out (Texture2D Gpu, int Version, Shape Shape) entry)
        => textures.TryGetValue(t, out entry) && entry.Version == version;

    private Texture2D Gpu(Engine.Texture texture)
    {
        if (Known(texture, texture.Version, out var entry))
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
        var shape = found.TryRemove(texture, out var f) && f.Version == texture.Version
            ? f.Shape
            : ShapeOf(pixels, texture.Width, texture.Height);
        textures[texture] = (gpu, texture.Version, shape);
        // On the device now; a painted picture can be painted again if it is ever needed.
        texture.ReleasePixels();
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in textures.Values)
            Raylib.UnloadTexture(gpu);
        textures.Clear();
        foreach (var f in fonts.Values)
            Raylib.UnloadFont(f);
        fonts.Clear();
        Free(TakeAhead());
        if (cached.Id != 0)
            Raylib.UnloadRenderTexture(cached);
        if (heldLayer.Id != 0)
            Raylib.UnloadRenderTexture(heldLayer);
    }
}
