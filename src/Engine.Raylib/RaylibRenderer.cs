using System.Diagnostics;
using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Draws a frame's draw list into the window: one BeginDrawing/EndDrawing per call, unless the frame
/// may be held (<see cref="MayHold"/>) and would show what the window shows already. Fonts and
/// textures are cached across frames, so a frame at rest allocates nothing.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures;
    private readonly ClipStack _clips = new();
    private readonly DiagnosticLog _log;
    private string? _capturePath;
    private Blend _blend;
    // What the window shows, kept only from a frame drawn while holding was allowed; otherwise unknown.
    private readonly DrawListSnapshot _shown = new();
    private bool _shownKnown;
    private int _shownWidth, _shownHeight, _heldSinceChange;

    public RaylibRenderer(DiagnosticLog? log = null)
    {
        _log = log ?? DiagnosticLog.Shared;
        _textures = new TextureCache(_log);
        Fonts = new FontCache(_log);
    }

    /// <summary>How many frames were drawn so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>Frames not shown because the window showed them already (<see cref="MayHold"/>).</summary>
    internal int FramesHeld { get; private set; }

    /// <summary>
    /// The most frames held unshown while the image shown stays the same. Each one runs at once, without
    /// a frame period of its own, so a routine that waits for frame ends and draws nothing new gets only
    /// this many unpaced frames; after them every frame is shown and paced until the image changes.
    /// </summary>
    internal const int MaxHeld = 3;

    /// <summary>
    /// Asked when a frame would show what the window shows already: whether it may be held, not shown
    /// and so not paced to a frame period (work of the scene waits only for frames to end). Null: every
    /// frame is shown.
    /// </summary>
    internal Func<bool>? MayHold { get; set; }

    /// <summary>
    /// <see cref="Stopwatch"/> time spent so far in showing drawn frames, which includes the wait for
    /// the next frame period: what a frame's own work is measured without.
    /// </summary>
    internal long PresentTicks { get; private set; }

    internal FontCache Fonts { get; }

    /// <summary>Bytes and count of the GPU textures held, for the memory report; read from any thread.</summary>
    internal long TextureBytes => _textures.Bytes;
    internal int TextureCount => _textures.Count;

    /// <summary>Saves the next frame drawn as a PNG file (the frame itself, read back before it is shown).</summary>
    public void CaptureNextFrame(string path)
    {
        _capturePath = path;
        CaptureError = null;
    }

    /// <summary>Why the last frame asked for could not be saved, as one sentence; null when it was (or none was asked for).</summary>
    public string? CaptureError { get; private set; }

    public void Render(DrawList list)
    {
        _textures.FreeReleased();
        int width = GetRenderWidth(), height = GetRenderHeight();
        bool mayHold = _capturePath == null && MayHold?.Invoke() == true;
        bool same = mayHold && _shownKnown && width == _shownWidth && height == _shownHeight && _shown.Matches(list);
        if (same && _heldSinceChange < MaxHeld)
        {
            // The window keeps the image it shows; its events are polled as a shown frame's end would.
            _heldSinceChange++;
            FramesHeld++;
            PollInputEvents();
            return;
        }
        var screen = new ScreenSpace(height);

        BeginDrawing();
        UsePixelProjection(width, height);
        ClearBackground(ScreenSpace.ToRaylib(list.Background));
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++) Execute(in commands[i], list, screen);
        SetBlend(Blend.Alpha);
        _clips.Reset();
        if (_capturePath != null)
        {
            SaveFrame(_capturePath, width, height);
            _capturePath = null;
        }
        long presenting = Stopwatch.GetTimestamp();
        EndDrawing();
        PresentTicks += Stopwatch.GetTimestamp() - presenting;

        FramesRendered++;
        // A new image (or one not compared) gives the next frames their allowance again; the same image
        // shown again, the allowance spent, keeps a routine that never draws anything new paced.
        if (!same) _heldSinceChange = 0;
        // Copied only where the next frame may be held, so frames that cannot be held pay nothing for it.
        _shownKnown = mayHold;
        if (mayHold && !same)
        {
            _shown.Take(list);
            (_shownWidth, _shownHeight) = (width, height);
        }
    }

    private void Execute(in DrawCommand c, DrawList list, ScreenSpace screen)
    {
        // The blend factors take the colour premultiplied: its alpha is how strongly it multiplies or screens.
        bool premultiplied = _blend != Blend.Alpha;
        var color = ScreenSpace.ToRaylib(premultiplied ? Premultiplied(c.Color) : c.Color);
        switch (c.Kind)
        {
            case DrawKind.Rect:
                Shapes.FillRect(screen.Rect(c.Rect), c.Radius, color, premultiplied);
                break;
            case DrawKind.RectOutline:
                Shapes.StrokeRect(screen.Rect(c.Rect), c.Thickness, c.Radius, color, premultiplied);
                break;
            case DrawKind.Texture:
                DrawTextureCommand(in c, screen, color);
                break;
            case DrawKind.Glyphs:
                DrawGlyphs(in c, list.Glyphs.Slice(c.Start, c.Count), screen, color);
                break;
            case DrawKind.Polyline:
                Shapes.Polyline(list.Points.Slice(c.Start, c.Count), screen, c.Thickness, color, premultiplied);
                break;
            case DrawKind.Triangle:
                Shapes.Triangle(screen.Point(c.A), screen.Point(c.B), screen.Point(c.C), color, premultiplied);
                break;
            case DrawKind.Polygon:
                Shapes.Polygon(list.Points.Slice(c.Start, c.Count), screen, color, premultiplied);
                break;
            case DrawKind.Circle:
                Shapes.Circle(screen.Point(c.A), c.Radius, c.Thickness, color, premultiplied);
                break;
            case DrawKind.PushClip:
                _clips.Push(c.Rect);
                break;
            case DrawKind.PopClip:
                _clips.Pop();
                break;
            case DrawKind.BeginBlend:
                SetBlend(c.Blend);
                break;
            case DrawKind.EndBlend:
                SetBlend(Blend.Alpha);
                break;
        }
    }

    private static BuildingActs.Engine.Color Premultiplied(BuildingActs.Engine.Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private void SetBlend(Blend blend)
    {
        if (blend == _blend) return;
        if (_blend != Blend.Alpha) EndBlendMode();
        _blend = blend;
        switch (blend)
        {
            case Blend.Multiply:
                // destination × colour + destination × (1 − alpha).
                BeginBlendMode(BlendMode.Multiplied);
                break;
            case Blend.Screen:
                // colour + destination × (1 − colour): 1 − (1 − colour)(1 − destination).
                Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_COLOR, Rlgl.FUNC_ADD);
                BeginBlendMode(BlendMode.Custom);
                break;
        }
    }

    private void DrawTextureCommand(in DrawCommand c, ScreenSpace screen, Color tint)
    {
        if (c.Texture == null || _textures.Get(c.Texture) is not { } texture) return;
        // An empty source stands for the whole texture.
        var source = c.Source.Width > 0 && c.Source.Height > 0
            ? new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        DrawTexturePro(texture, source, screen.Rect(c.Rect), Vector2.Zero, 0, tint);
    }

    private void DrawGlyphs(in DrawCommand c, ReadOnlySpan<GlyphPlacement> glyphs, ScreenSpace screen, Color color)
    {
        if (c.Font == null || glyphs.IsEmpty) return;
        var font = Fonts.Prepare(c.Font, c.FontSize, glyphs);
        foreach (var g in glyphs)
        {
            if (g.Codepoint is ' ' or '\t' or '\n' or '\r' or 0xA0) continue;
            // Whole-pixel positions keep the atlas texel for pixel: crisp glyphs.
            var top = new Vector2(MathF.Round(g.Baseline.X), MathF.Round(screen.Height - g.Baseline.Y) - font.AscentPixels);
            DrawTextCodepoint(font.Font, font.Drawable(g.Codepoint), top, font.Size, color);
        }
    }

    /// <summary>raylib scales drawing by the window's DPI; the draw list is in render pixels already.</summary>
    private static void UsePixelProjection(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private unsafe void SaveFrame(string path, int width, int height)
    {
        // Read the back buffer before EndDrawing shows (and may discard) it.
        Rlgl.DrawRenderBatchActive();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height,
            Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!ExportImage(image, path)) CaptureFailed($"{path}: the file could not be written.");
        }
        catch (IOException e) { CaptureFailed($"{path}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { CaptureFailed($"{path}: {e.Message}"); }
        finally { UnloadImage(image); }
    }

    private void CaptureFailed(string why)
    {
        CaptureError = why;
        _log.Write($"Could not save the screenshot: {why}");
    }

    public void Dispose()
    {
        _textures.Dispose();
        Fonts.Dispose();
    }
}
