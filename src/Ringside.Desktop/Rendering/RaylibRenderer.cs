using System.Numerics;
using Raylib_cs;
using Ringside.Game.Platform;

namespace Ringside.Desktop.Rendering;

/// <summary>An off-screen picture the renderer draws into and then draws like a texture.</summary>
public sealed class RenderTarget
{
    internal RenderTarget(RenderTexture2D texture) => Texture = texture;
    internal RenderTexture2D Texture { get; }
    public int Width => Texture.Texture.Width;
    public int Height => Texture.Texture.Height;
}

/// <summary>
/// The only place that talks to Raylib for output: the window, fonts, textures, off-screen targets and
/// drawing primitives. Coordinates are the caller's local units; the transform stack maps them to pixels.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static",
    Justification = "The window is this object: it opens with it and closes with it, so what it reports and does belongs to it, even where Raylib's own state answers.")]
public sealed class RaylibRenderer : ITextMeasure, IDisposable
{
    /// <summary>Text is baked large and drawn at any size.</summary>
    public const int FontBakeSize = 64;
    const string WindowTitle = "Ringside";
    static readonly Color BarColor = new(10, 10, 14, 255);

    // Marks a picture that could not be read, so a bad file is logged once rather than every frame.
    static readonly object Unreadable = new();

    readonly List<PixelRect> _clips = new();
    int _transformDepth;
    readonly Dictionary<FontChoice, Font> _fonts = new();
    readonly List<Font> _ownedFonts = new();
    readonly Dictionary<uint, float> _baselines = new();
    // Made at the first Arabic text: its atlas is a texture of its own, which a menu in English never needs.
    Lazy<ArabicText?> _arabic = new((ArabicText?)null);
    bool _inTarget;
    bool? _premultiplied;

    public RaylibRenderer(int width, int height, bool uncapped, Task<FontLoad>? fonts = null)
    {
        // Raylib crashes outright when it finds no display, so say so before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("Couldn't open a window: no display (DISPLAY is not set).");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: shapes carry their own soft edge, and multisampling halves the frame rate of software renderers.
        var flags = ConfigFlags.ResizableWindow;
        if (!uncapped)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, WindowTitle);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Couldn't open a window: is there a display?");
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        // Mirrored nodes reverse their triangles' winding; they must still show.
        Rlgl.DisableBackfaceCulling();
        LoadFonts(fonts?.Result ?? FontLoad.Start());
    }

    public Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool CloseRequested => Raylib.WindowShouldClose();
    public float FrameTime => Raylib.GetFrameTime();

    // ----- frames -----

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        _premultiplied = null;
    }

    public void EndFrame()
    {
        // Leave Raylib in its usual blend state for whatever draws next.
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    /// <summary>Starts drawing the design surface: bars around it, then the transform and clip that map it into the window.</summary>
    public void BeginScreen(Letterbox box)
    {
        var area = box.Area;
        var window = new PixelRect(Vector2.Zero, WindowSize);
        if (area.Intersect(window) != window)
            Raylib.ClearBackground(BarColor);
        PushClip(area);
        // Clearing honours the clip, and costs far less than filling the area with a shape.
        Raylib.ClearBackground(Color.Black);
        PushTransform(box.Offset, 0, new Vector2(box.Scale));
    }

    public void EndScreen()
    {
        PopClip();
        PopTransform();
    }

    /// <summary>Writes what has been drawn this frame to a PNG file; call before <see cref="EndFrame"/>.</summary>
    public void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
                Log.Warning($"Couldn't write the screenshot {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ----- transforms and clipping -----

    /// <summary>
    /// Enters a child's space: scaled first, then rotated (degrees, clockwise), then moved. False, and nothing
    /// entered, when Raylib's transform stack is full: it would overwrite memory rather than fail.
    /// </summary>
    public bool PushTransform(Vector2 translate, float degrees, Vector2 scale)
    {
        if (_transformDepth >= Rlgl.MAX_MATRIX_STACK_SIZE - 1)
            return false;
        _transformDepth++;
        Rlgl.PushMatrix();
        Rlgl.Translatef(translate.X, translate.Y, 0);
        if (degrees != 0)
            Rlgl.Rotatef(degrees, 0, 0, 1);
        if (scale != Vector2.One)
            Rlgl.Scalef(scale.X, scale.Y, 1);
        return true;
    }

    public void PopTransform()
    {
        _transformDepth--;
        Rlgl.PopMatrix();
    }

    /// <summary>Restricts drawing to a pixel rectangle of the current target, inside any clip already in force.</summary>
    public void PushClip(PixelRect rect)
    {
        var clip = _clips.Count > 0 ? _clips[^1].Intersect(rect) : rect;
        _clips.Add(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
            ApplyClip(_clips[^1]);
        else
            Raylib.EndScissorMode();
    }

    static void ApplyClip(PixelRect clip)
    {
        var x = (int)MathF.Floor(clip.Min.X);
        var y = (int)MathF.Floor(clip.Min.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.Max.X) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.Max.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ----- off-screen targets -----

    /// <param name="smooth">False for a picture only ever copied pixel for pixel, which a software driver then samples the cheap way.</param>
    public RenderTarget CreateTarget(int width, int height, bool smooth = true)
    {
        var texture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(texture.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return new RenderTarget(texture);
    }

    public void ReleaseTarget(RenderTarget target) => Raylib.UnloadRenderTexture(target.Texture);

    /// <summary>Starts drawing into a target, cleared to transparent; its pixel space starts at its top-left corner.</summary>
    public void BeginTarget(RenderTarget target)
    {
        if (_inTarget || _clips.Count > 0)
            throw new InvalidOperationException("Off-screen targets are drawn before the screen, one at a time.");
        _inTarget = true;
        Raylib.BeginTextureMode(target.Texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        _premultiplied = null;
    }

    public void EndTarget()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _inTarget = false;
        _premultiplied = null;
    }

    /// <summary>Draws a target's picture over a local rectangle. Its colours are premultiplied by alpha.</summary>
    public void DrawTarget(RenderTarget target, Vector2 min, Vector2 max, Rgba tint)
    {
        UseBlend(premultiplied: true);
        var source = new Rectangle(0, 0, target.Width, -target.Height);
        var c = ToColor(new Rgba(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
        Raylib.DrawTexturePro(target.Texture.Texture, source, new Rectangle(min, max - min), Vector2.Zero, 0, c);
    }

    /// <summary>
    /// Copies a target's picture over a local rectangle without blending: for the first thing drawn on a cleared
    /// screen, where blending its premultiplied colours over black gives the same pixels.
    /// </summary>
    public void CopyTarget(RenderTarget target, Vector2 min, Vector2 max)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, target.Width, -target.Height);
        Raylib.DrawTexturePro(target.Texture.Texture, source, new Rectangle(min, max - min), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // Into a transparent target, plain alpha blending would square the alpha of every soft edge; blending
    // alpha separately leaves premultiplied colour that is drawn back with premultiplied blending.
    void UseBlend(bool premultiplied)
    {
        if (_premultiplied == premultiplied)
            return;
        _premultiplied = premultiplied;
        if (premultiplied)
        {
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            return;
        }
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // ----- shapes -----

    /// <summary>A plain or vertically shaded rectangle, rounded when <paramref name="radius"/> is above 0.</summary>
    public void FillRect(Vector2 min, Vector2 max, Rgba top, Rgba bottom, float radius, float pixelsPerUnit)
    {
        UseBlend(premultiplied: false);
        // Edges fade over one pixel: multisampling reaches neither off-screen targets nor every display.
        var half = 0.5f / pixelsPerUnit;
        var segments = CornerSegments(radius, pixelsPerUnit);
        var inner = RoundedContour.Offset(min, max, radius, -half, segments);
        var outer = RoundedContour.Offset(min, max, radius, half, segments);
        var height = max.Y - min.Y;
        Color Shade(Vector2 p, float alpha)
        {
            var c = Rgba.Lerp(top, bottom, height > 0 ? Math.Clamp((p.Y - min.Y) / height, 0, 1) : 0);
            return ToColor(c with { A = c.A * alpha });
        }

        BeginShapes();
        var centre = (min + max) / 2;
        var centreColor = Shade(centre, 1);
        for (var i = 0; i < inner.Length; i++)
        {
            var next = (i + 1) % inner.Length;
            // A fan from the centre interpolates the vertical shade exactly, since it is linear in y.
            Vertex(centre, centreColor);
            Vertex(inner[i], Shade(inner[i], 1));
            Vertex(inner[next], Shade(inner[next], 1));
        }
        Band(inner, outer, p => Shade(p, 1), p => Shade(p, 0));
        EndShapes();
    }

    /// <summary>An outline drawn inside the rectangle's edge.</summary>
    public void OutlineRect(Vector2 min, Vector2 max, float radius, float width, Rgba color, float pixelsPerUnit)
    {
        UseBlend(premultiplied: false);
        var pixel = 1f / pixelsPerUnit;
        width = Math.Clamp(width, pixel, MathF.Max(pixel, MathF.Min(max.X - min.X, max.Y - min.Y) / 2));
        var segments = CornerSegments(radius, pixelsPerUnit);
        Vector2[] At(float by) => RoundedContour.Offset(min, max, radius, by, segments);
        var outerFade = At(pixel / 2);
        var outerSolid = At(-pixel / 2);
        var innerSolid = At(-(width - pixel / 2));
        var innerFade = At(-(width + pixel / 2));
        var solid = ToColor(color);
        var clear = ToColor(color with { A = 0 });
        BeginShapes();
        Band(outerSolid, outerFade, _ => solid, _ => clear);
        Band(innerSolid, outerSolid, _ => solid, _ => solid);
        Band(innerFade, innerSolid, _ => clear, _ => solid);
        EndShapes();
    }

    /// <summary>Triangles between two contours of equal length.</summary>
    static void Band(Vector2[] a, Vector2[] b, Func<Vector2, Color> colorA, Func<Vector2, Color> colorB)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var next = (i + 1) % a.Length;
            Vertex(a[i], colorA(a[i]));
            Vertex(b[i], colorB(b[i]));
            Vertex(b[next], colorB(b[next]));
            Vertex(a[i], colorA(a[i]));
            Vertex(b[next], colorB(b[next]));
            Vertex(a[next], colorA(a[next]));
        }
    }

    static int CornerSegments(float radius, float pixelsPerUnit)
    {
        var pixels = radius * pixelsPerUnit;
        return pixels < 0.5f ? 0 : Math.Clamp((int)MathF.Ceiling(pixels / 2), 3, 24);
    }

    static void BeginShapes()
    {
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.TexCoord2f(0.5f, 0.5f);
    }

    static void EndShapes()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        UseBlend(premultiplied: false);
        Raylib.DrawLineEx(from, to, thickness, ToColor(color));
    }

    /// <summary>The part of a rectangle filled clockwise from the top, in a plain colour or showing a picture.</summary>
    public void FillRadial(Vector2 min, Vector2 max, float amount, Rgba color, Picture? picture)
    {
        UseBlend(premultiplied: false);
        var fan = RadialFill.Fan(min, max, amount);
        var texture = picture != null ? Texture(picture) : null;
        if (picture != null && texture == null)
            return;
        Rlgl.SetTexture(texture?.Id ?? Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Triangles);
        var c = ToColor(color);
        var size = max - min;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            TexturedVertex(fan[0]);
            TexturedVertex(fan[i]);
            TexturedVertex(fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void TexturedVertex(Vector2 p)
        {
            var t = (p - min) / size;
            Rlgl.TexCoord2f(t.X, t.Y);
            Vertex(p, c);
        }
    }

    static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ----- pictures -----

    /// <summary>Draws the part of a picture given in 0..1 texture units over a local rectangle.</summary>
    public void DrawPicture(Picture picture, Rectangle sourceUv, Vector2 min, Vector2 max, Rgba tint)
    {
        if (Texture(picture) is not { } texture)
            return;
        UseBlend(premultiplied: false);
        var source = new Rectangle(sourceUv.X * texture.Width, sourceUv.Y * texture.Height, sourceUv.Width * texture.Width, sourceUv.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(min, max - min), Vector2.Zero, 0, ToColor(tint));
    }

    static Texture2D? Texture(Picture picture)
    {
        if (picture.RendererData is Texture2D ready)
            return ready;
        if (picture.RendererData == Unreadable)
            return null;
        var texture = LoadTexture(picture);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"Couldn't read the picture {picture.SourcePath ?? picture.Name}.");
            picture.RendererData = Unreadable;
            return null;
        }
        // Mipmaps keep card art clean when it is shown smaller than it was painted.
        if (texture.Mipmaps == 1)
            Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        picture.RendererData = texture;
        return texture;
    }

    static Texture2D LoadTexture(Picture picture)
    {
        Image image;
        if (picture.SourcePath == null)
            image = Raylib.LoadImageFromMemory(".png", picture.Png!);
        else if (PictureDecoder.Take(picture) is { } decoded)
            image = decoded;
        else
            return Raylib.LoadTexture(picture.SourcePath);
        try
        {
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ----- text -----

    /// <summary>Draws one piece of a line; a right-to-left piece (in reading order) is drawn from its end.</summary>
    public void DrawText(string text, Vector2 position, float fontSize, FontChoice font, Rgba color, bool rightToLeft = false)
    {
        UseBlend(premultiplied: false);
        var c = ToColor(color);
        var latin = FontOf(font);
        if (!ArabicText.Holds(text) || _arabic.Value is not { } arabic)
        {
            Raylib.DrawTextEx(latin, rightToLeft ? Bidi.Reversed(text) : text, position, fontSize, 0, c);
            return;
        }
        arabic.Draw(text, position, fontSize, font.Bold, rightToLeft, c, BaselineOf(latin), (part, at) =>
        {
            Raylib.DrawTextEx(latin, part, at, fontSize, 0, c);
            return Raylib.MeasureTextEx(latin, part, fontSize, 0).X;
        });
    }

    public float MeasureWidth(string text, float fontSize, FontChoice font)
    {
        var latin = FontOf(font);
        return ArabicText.Holds(text) && _arabic.Value is { } arabic
            ? arabic.Measure(text, fontSize, font.Bold, part => Raylib.MeasureTextEx(latin, part, fontSize, 0).X)
            : Raylib.MeasureTextEx(latin, text, fontSize, 0).X;
    }

    // The Arabic face draws only Arabic letters; digits and Latin names beside them come from the body face.
    Font FontOf(FontChoice font)
    {
        if (font.Face == Typeface.Arabic)
            font = FontChoice.Body with { Bold = font.Bold };
        return _fonts.TryGetValue(font, out var f) ? f : _fonts[FontChoice.Body];
    }

    /// <summary>Where a font's baseline lies below the top of its line, as a share of its size (from its capital H).</summary>
    unsafe float BaselineOf(Font font)
    {
        if (_baselines.TryGetValue(font.Texture.Id, out var known))
            return known;
        var i = Raylib.GetGlyphIndex(font, 'H');
        var ratio = font.BaseSize > 0 ? (font.Glyphs[i].OffsetY + font.Recs[i].Height) / font.BaseSize : 0.8f;
        _baselines[font.Texture.Id] = ratio;
        return ratio;
    }

    /// <summary>Every font of the table; a missing one is drawn by the body font of its weight.</summary>
    void LoadFonts(FontLoad load)
    {
        foreach (var (choice, font) in load.Finish(FontBakeSize, _ownedFonts))
            _fonts[choice] = font;
        if (!_fonts.ContainsKey(FontChoice.Body))
        {
            Log.Warning($"No body font in {FontFiles.Folder}; text uses Raylib's small built-in font.");
            _fonts[FontChoice.Body] = Raylib.GetFontDefault();
        }
        foreach (var row in FontFiles.Table)
            if (!_fonts.ContainsKey(row.Font))
                _fonts[row.Font] = _fonts.GetValueOrDefault(FontChoice.Body with { Bold = row.Font.Bold }, _fonts[FontChoice.Body]);
        _arabic = new(() => ArabicText.Finish(load.ArabicFaces), LazyThreadSafetyMode.None);
    }

    static Color ToColor(Rgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var font in _ownedFonts)
            Raylib.UnloadFont(font);
        if (_arabic.IsValueCreated)
            _arabic.Value?.Dispose();
        Raylib.CloseWindow();
    }
}
