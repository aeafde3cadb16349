// Counts what the process asks the 2D renderer to draw, without touching the game: the bench loads this library in
// place of the renderer's own (it depends on it and forwards every call), and loads it globally, so the renderer's
// calls into its own exported functions land here too. That is how text is counted glyph by glyph and how the
// batches sent to the GPU are seen. Counters are read between frames, from the main thread only.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <math.h>
#include <stdio.h>
#include <stdlib.h>

typedef struct { float x, y; } Vector2;
typedef struct { float x, y, width, height; } Rectangle;
typedef struct { unsigned char r, g, b, a; } Color;
typedef struct { unsigned int id; int width, height, mipmaps, format; } Texture2D;
typedef struct { unsigned int id; Texture2D texture; Texture2D depth; } RenderTexture2D;
typedef struct { Vector2 offset; Vector2 target; float rotation; float zoom; } Camera2D;
typedef struct { int baseSize, glyphCount, glyphPadding; Texture2D texture; Rectangle *recs; void *glyphs; } Font;
typedef struct { int mode, vertexCount, vertexAlignment; unsigned int textureId; } rlDrawCall;
typedef struct { int bufferCount, currentBuffer; void *vertexBuffer; rlDrawCall *draws; int drawCounter; float currentDepth; } rlRenderBatch;

// Totals since the library was loaded; the bench takes differences.
enum
{
    ApiCalls, GpuDraws, TextureSwitches, TexturedPixels, GlyphPixels, ShapePixels, OffscreenPixels, Blits, BlitPixels,
    Frames, BadBatches, TexturedQuads, Glyphs, Clears, CounterCount
};
static double totals[CounterCount];

static void *real;
static int depth;
static int inText;
static int inTexture;
static int hasCamera;
static Camera2D camera;
static int hasScissor;
static float scX, scY, scW, scH;
static unsigned int lastTexture;

#define REAL(name, type) static type real_##name; if (!real_##name) real_##name = (type)find(#name)

static void *find(const char *name)
{
    if (!real)
    {
        // Already loaded as this library's dependency; this only hands back its handle.
        real = dlopen("libraylib.so.550", RTLD_LAZY | RTLD_NOLOAD);
        if (!real)
        {
            fprintf(stderr, "drawcount: renderer library not loaded\n");
            abort();
        }
    }
    void *f = dlsym(real, name);
    if (!f)
    {
        fprintf(stderr, "drawcount: %s not found\n", name);
        abort();
    }
    return f;
}

typedef int (*IntFn)(void);

static float ScreenW(void) { REAL(GetRenderWidth, IntFn); return (float)real_GetRenderWidth(); }
static float ScreenH(void) { REAL(GetRenderHeight, IntFn); return (float)real_GetRenderHeight(); }

// The area of a design-space rectangle once on screen, clipped to the scissor box and the window.
static double ScreenArea(float x, float y, float w, float h)
{
    if (w < 0) { x += w; w = -w; }
    if (h < 0) { y += h; h = -h; }
    if (hasCamera)
    {
        x = (x - camera.target.x) * camera.zoom + camera.offset.x;
        y = (y - camera.target.y) * camera.zoom + camera.offset.y;
        w *= camera.zoom;
        h *= camera.zoom;
    }
    float x0 = x, y0 = y, x1 = x + w, y1 = y + h;
    if (hasScissor)
    {
        x0 = fmaxf(x0, scX); y0 = fmaxf(y0, scY);
        x1 = fminf(x1, scX + scW); y1 = fminf(y1, scY + scH);
    }
    if (!inTexture)
    {
        x0 = fmaxf(x0, 0); y0 = fmaxf(y0, 0);
        x1 = fminf(x1, ScreenW()); y1 = fminf(y1, ScreenH());
    }
    return (x1 > x0 && y1 > y0) ? (double)(x1 - x0) * (y1 - y0) : 0;
}

// A rotated quad: clip its bounding box and keep the quad's share of it.
static double RotatedArea(Rectangle dest, Vector2 origin, float rotation)
{
    double area = fabs((double)dest.width * dest.height);
    if (rotation == 0)
        return ScreenArea(dest.x - origin.x, dest.y - origin.y, dest.width, dest.height);
    float r = rotation * 3.14159265f / 180.0f, c = fabsf(cosf(r)), s = fabsf(sinf(r));
    float bw = fabsf(dest.width) * c + fabsf(dest.height) * s, bh = fabsf(dest.width) * s + fabsf(dest.height) * c;
    // The pivot is dest.x/dest.y; the box is centred on the quad's centre after rotation (close enough for counting).
    double box = (double)bw * bh;
    if (box <= 0)
        return 0;
    double clipped = ScreenArea(dest.x - bw / 2, dest.y - bh / 2, bw, bh);
    return clipped * (area / box);
}

static void Textured(unsigned int id, double pixels)
{
    if (id != lastTexture)
    {
        totals[TextureSwitches] += 1;
        lastTexture = id;
    }
    if (inTexture)
        totals[OffscreenPixels] += pixels;
    else if (inText)
        totals[GlyphPixels] += pixels;
    else
        totals[TexturedPixels] += pixels;
}

#define ENTER() do { if (depth++ == 0) totals[ApiCalls] += 1; } while (0)
#define LEAVE() depth--

void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
{
    typedef void (*Fn)(Texture2D, Rectangle, Rectangle, Vector2, float, Color);
    REAL(DrawTexturePro, Fn);
    ENTER();
    if (inText)
        totals[Glyphs] += 1;
    else
        totals[TexturedQuads] += 1;
    Textured(texture.id, RotatedArea(dest, origin, rotation));
    real_DrawTexturePro(texture, source, dest, origin, rotation, tint);
    LEAVE();
}

void DrawText(const char *text, int x, int y, int size, Color color)
{
    typedef void (*Fn)(const char *, int, int, int, Color);
    REAL(DrawText, Fn);
    ENTER(); inText++; real_DrawText(text, x, y, size, color); inText--; LEAVE();
}

void DrawTextEx(Font font, const char *text, Vector2 p, float size, float spacing, Color tint)
{
    typedef void (*Fn)(Font, const char *, Vector2, float, float, Color);
    REAL(DrawTextEx, Fn);
    ENTER(); inText++; real_DrawTextEx(font, text, p, size, spacing, tint); inText--; LEAVE();
}

void DrawTextPro(Font font, const char *text, Vector2 p, Vector2 origin, float rotation, float size, float spacing, Color tint)
{
    typedef void (*Fn)(Font, const char *, Vector2, Vector2, float, float, float, Color);
    REAL(DrawTextPro, Fn);
    ENTER(); inText++; real_DrawTextPro(font, text, p, origin, rotation, size, spacing, tint); inText--; LEAVE();
}

void DrawTextCodepoint(Font font, int codepoint, Vector2 p, float size, Color tint)
{
    typedef void (*Fn)(Font, int, Vector2, float, Color);
    REAL(DrawTextCodepoint, Fn);
    ENTER(); inText++; real_DrawTextCodepoint(font, codepoint, p, size, tint); inText--; LEAVE();
}

static void Shape(double pixels)
{
    if (depth == 1 && !inText)
        totals[ShapePixels] += pixels;
}

void DrawRectangle(int x, int y, int w, int h, Color color)
{
    typedef void (*Fn)(int, int, int, int, Color);
    REAL(DrawRectangle, Fn);
    ENTER(); Shape(ScreenArea((float)x, (float)y, (float)w, (float)h)); real_DrawRectangle(x, y, w, h, color); LEAVE();
}

void DrawRectangleV(Vector2 p, Vector2 size, Color color)
{
    typedef void (*Fn)(Vector2, Vector2, Color);
    REAL(DrawRectangleV, Fn);
    ENTER(); Shape(ScreenArea(p.x, p.y, size.x, size.y)); real_DrawRectangleV(p, size, color); LEAVE();
}

void DrawRectangleRec(Rectangle r, Color color)
{
    typedef void (*Fn)(Rectangle, Color);
    REAL(DrawRectangleRec, Fn);
    ENTER(); Shape(ScreenArea(r.x, r.y, r.width, r.height)); real_DrawRectangleRec(r, color); LEAVE();
}

void DrawRectanglePro(Rectangle r, Vector2 origin, float rotation, Color color)
{
    typedef void (*Fn)(Rectangle, Vector2, float, Color);
    REAL(DrawRectanglePro, Fn);
    ENTER(); Shape(RotatedArea(r, origin, rotation)); real_DrawRectanglePro(r, origin, rotation, color); LEAVE();
}

void DrawRectangleRounded(Rectangle r, float roundness, int segments, Color color)
{
    typedef void (*Fn)(Rectangle, float, int, Color);
    REAL(DrawRectangleRounded, Fn);
    ENTER(); Shape(ScreenArea(r.x, r.y, r.width, r.height)); real_DrawRectangleRounded(r, roundness, segments, color); LEAVE();
}

void DrawRectangleLinesEx(Rectangle r, float thick, Color color)
{
    typedef void (*Fn)(Rectangle, float, Color);
    REAL(DrawRectangleLinesEx, Fn);
    ENTER(); real_DrawRectangleLinesEx(r, thick, color); LEAVE();
}

void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thick, Color color)
{
    typedef void (*Fn)(Rectangle, float, int, float, Color);
    REAL(DrawRectangleRoundedLinesEx, Fn);
    ENTER(); real_DrawRectangleRoundedLinesEx(r, roundness, segments, thick, color); LEAVE();
}

void ClearBackground(Color color)
{
    typedef void (*Fn)(Color);
    REAL(ClearBackground, Fn);
    ENTER(); totals[Clears] += 1; real_ClearBackground(color); LEAVE();
}

void BeginMode2D(Camera2D c)
{
    typedef void (*Fn)(Camera2D);
    REAL(BeginMode2D, Fn);
    camera = c;
    hasCamera = 1;
    real_BeginMode2D(c);
}

void EndMode2D(void)
{
    typedef void (*Fn)(void);
    REAL(EndMode2D, Fn);
    hasCamera = 0;
    real_EndMode2D();
}

void BeginScissorMode(int x, int y, int w, int h)
{
    typedef void (*Fn)(int, int, int, int);
    REAL(BeginScissorMode, Fn);
    hasScissor = 1;
    scX = (float)x; scY = (float)y; scW = (float)w; scH = (float)h;
    real_BeginScissorMode(x, y, w, h);
}

void EndScissorMode(void)
{
    typedef void (*Fn)(void);
    REAL(EndScissorMode, Fn);
    hasScissor = 0;
    real_EndScissorMode();
}

void BeginTextureMode(RenderTexture2D target)
{
    typedef void (*Fn)(RenderTexture2D);
    REAL(BeginTextureMode, Fn);
    inTexture = 1;
    real_BeginTextureMode(target);
}

void EndTextureMode(void)
{
    typedef void (*Fn)(void);
    REAL(EndTextureMode, Fn);
    inTexture = 0;
    real_EndTextureMode();
}

void rlBlitFramebuffer(int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh, int mask)
{
    typedef void (*Fn)(int, int, int, int, int, int, int, int, int);
    REAL(rlBlitFramebuffer, Fn);
    ENTER();
    totals[Blits] += 1;
    totals[BlitPixels] += fabs((double)dw * dh);
    real_rlBlitFramebuffer(sx, sy, sw, sh, dx, dy, dw, dh, mask);
    LEAVE();
}

void rlDrawRenderBatch(rlRenderBatch *batch)
{
    typedef void (*Fn)(rlRenderBatch *);
    REAL(rlDrawRenderBatch, Fn);
    if (batch && batch->drawCounter >= 0 && batch->drawCounter <= 4096)
    {
        for (int i = 0; i < batch->drawCounter; i++)
        {
            if (batch->draws[i].vertexCount > 0)
                totals[GpuDraws] += 1;
        }
    }
    else
        totals[BadBatches] += 1;
    real_rlDrawRenderBatch(batch);
}

// Counted where frames begin: the game ends its frames itself, not through the renderer's own end.
void BeginDrawing(void)
{
    typedef void (*Fn)(void);
    REAL(BeginDrawing, Fn);
    real_BeginDrawing();
    totals[Frames] += 1;
}

// Copies the totals out; returns how many counters there are.
int drawcount_totals(double *into, int capacity)
{
    for (int i = 0; i < CounterCount && i < capacity; i++)
        into[i] = totals[i];
    return CounterCount;
}
