using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Ringside.Desktop.Rendering;

/// <summary>One glyph of a shaped run: its index in the font and where it sits, in em units from the run's start.</summary>
public readonly record struct ShapedGlyph(uint Glyph, int Cluster, float X, float Y, float Advance);

/// <summary>A shaped run in drawing order (left to right), with its total advance in em units.</summary>
public sealed record ShapedRun(IReadOnlyList<ShapedGlyph> Glyphs, float Advance);

/// <summary>
/// A font that is shaped before it is drawn (Arabic): letters take their joined forms and ligatures, and the
/// glyphs come out in drawing order. Also hands out glyph outlines, since the window's font atlas knows
/// characters, not glyphs. Positions are in em units (1 = the font's size).
/// </summary>
public sealed class ShapedFont : IDisposable
{
    const int MaxCachedRuns = 4096;

    readonly Blob _blob;
    readonly Face _face;
    readonly HarfBuzzSharp.Font _font;
    readonly float _unitsPerEm;
    readonly Dictionary<string, ShapedRun> _runs = new();

    public ShapedFont(string path)
    {
        _blob = Blob.FromFile(path);
        _face = new Face(_blob, 0);
        _font = new HarfBuzzSharp.Font(_face);
        _unitsPerEm = _face.UnitsPerEm;
        _font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
        Path = path;
    }

    public string Path { get; }

    /// <summary>Shapes a right-to-left run given in reading order; the same text is shaped once.</summary>
    public ShapedRun Shape(string text)
    {
        if (_runs.TryGetValue(text, out var cached))
            return cached;
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.Direction = Direction.RightToLeft;
        buffer.Script = Script.Arabic;
        buffer.Language = new Language("ar");
        _font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var glyphs = new ShapedGlyph[infos.Length];
        float x = 0;
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs[i] = new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster, x + p.XOffset / _unitsPerEm, p.YOffset / _unitsPerEm, p.XAdvance / _unitsPerEm);
            x += p.XAdvance / _unitsPerEm;
        }
        var run = new ShapedRun(glyphs, x);
        if (_runs.Count >= MaxCachedRuns)
            _runs.Clear();
        _runs[text] = run;
        return run;
    }

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool Covers(char c) => _font.TryGetGlyph(c, out var glyph) && glyph != 0;

    /// <summary>The glyph's outline as closed polygons, in em units with y pointing down.</summary>
    public List<List<Vector2>> Outline(uint glyph)
    {
        var collector = new OutlineCollector(1f / _unitsPerEm);
        var handle = GCHandle.Alloc(collector);
        try
        {
            hb_font_draw_glyph(_font.Handle, glyph, DrawFuncs.Instance, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
        collector.Close();
        return collector.Contours;
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    /// <summary>Turns the outline's curves into short straight segments, flipping y to point down.</summary>
    sealed class OutlineCollector(float scale)
    {
        Vector2 _current;
        public List<List<Vector2>> Contours { get; } = new();
        List<Vector2>? _open;

        Vector2 At(float x, float y) => new(x * scale, -y * scale);

        public void MoveTo(float x, float y)
        {
            Close();
            _current = At(x, y);
            _open = [_current];
        }

        public void LineTo(float x, float y)
        {
            _current = At(x, y);
            _open?.Add(_current);
        }

        public void QuadraticTo(float cx, float cy, float x, float y)
        {
            var (p0, c, p1) = (_current, At(cx, cy), At(x, y));
            var steps = Steps(Vector2.Distance(p0, c) + Vector2.Distance(c, p1));
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                var u = 1 - t;
                _open?.Add(u * u * p0 + 2 * u * t * c + t * t * p1);
            }
            _current = p1;
        }

        public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
        {
            var (p0, c1, c2, p1) = (_current, At(c1x, c1y), At(c2x, c2y), At(x, y));
            var steps = Steps(Vector2.Distance(p0, c1) + Vector2.Distance(c1, c2) + Vector2.Distance(c2, p1));
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                var u = 1 - t;
                _open?.Add(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1);
            }
            _current = p1;
        }

        public void Close()
        {
            if (_open is { Count: > 2 })
                Contours.Add(_open);
            _open = null;
        }

        // Lengths are in em; a segment every fiftieth of an em is smooth at any size the atlas bakes.
        static int Steps(float length) => Math.Clamp((int)MathF.Ceiling(length * 50), 1, 24);
    }

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr drawData);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr hb_draw_funcs_create();

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern void hb_draw_funcs_make_immutable(IntPtr funcs);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe void hb_draw_funcs_set_move_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe void hb_draw_funcs_set_line_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void> f, IntPtr user, IntPtr destroy);

    [DllImport("libHarfBuzzSharp", CallingConvention = CallingConvention.Cdecl)]
    static extern unsafe void hb_draw_funcs_set_close_path_func(IntPtr funcs, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void> f, IntPtr user, IntPtr destroy);

    /// <summary>The outline callbacks, made once for the process: HarfBuzz calls them with the collector as draw data.</summary>
    static unsafe class DrawFuncs
    {
        public static readonly IntPtr Instance = Create();

        static IntPtr Create()
        {
            var funcs = hb_draw_funcs_create();
            hb_draw_funcs_set_move_to_func(funcs, &MoveTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_line_to_func(funcs, &LineTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_quadratic_to_func(funcs, &QuadraticTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_cubic_to_func(funcs, &CubicTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_close_path_func(funcs, &ClosePath, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_make_immutable(funcs);
            return funcs;
        }

        static OutlineCollector Of(IntPtr data) => (OutlineCollector)GCHandle.FromIntPtr(data).Target!;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).MoveTo(x, y);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).LineTo(x, y);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
            Of(data).QuadraticTo(cx, cy, x, y);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
            Of(data).CubicTo(c1x, c1y, c2x, c2y, x, y);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).Close();
    }
}
