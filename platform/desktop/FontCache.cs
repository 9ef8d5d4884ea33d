using System.Numerics;
using System.Text;
using Norvane.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Norvane.Desktop;

/// <summary>
/// The UI font: DejaVu Sans from the system for Latin, Cyrillic and punctuation, loaded per pixel size (a few
/// sizes) so text stays sharp; Raylib's built-in font when DejaVu is missing. Chinese, Japanese and Korean come
/// from a CJK font of the system (Noto Sans CJK, Droid Sans Fallback, WenQuanYi, ...), whose glyphs are loaded
/// only for the characters actually drawn (the glyph set grows, and the font is rebuilt, when new characters
/// appear). The log says which fonts are used and when text falls back. It also measures text for the UI layout.
/// </summary>
/// <remarks>
/// Each pixel-size bucket is rasterized from the font file without the graphics context and the glyphs' measures are
/// kept in managed memory, so text is measured before the window opens or on a worker (one thread at a time); a size's
/// atlas becomes a texture on its first draw, and the glyphs keep no pictures beside it. An atlas holds only the
/// glyphs' coverage, one byte a pixel; its texture's swizzle makes it read as white with the coverage as alpha, as the
/// library's own two-byte atlas of white grey and alpha does (a GL without texture swizzle, found at the first upload,
/// gets that two-byte atlas for the run, and the log says so). Sizes under 40 pixels hold the whole glyph set (ASCII,
/// Latin-1, Latin Extended-A, Cyrillic, punctuation); from 40 up, and for the CJK font, a size holds only the
/// characters asked for and is rebuilt, before it is drawn, when new ones come up.
/// </remarks>
public sealed class FontCache : IDisposable, ITextMeasurer
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    };

    private static readonly string[] CjkCandidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    };

    private static readonly int[] Sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128 };

    /// <summary>From this pixel size up a size holds only the characters drawn (or measured) at it. The whole set's
    /// atlas grows with the square of the size: 1024x1024 at 40 and 48 pixels, 2048x1024 at 64 and 80, 2048x2048 at
    /// 96 (then two bytes a pixel, in the atlas picture and again as a texture), 20 MiB of the 24.5 the road's sizes
    /// take, while the large texts of the game (titles, buttons, big figures) use 6 to 35 characters a size. The
    /// smaller sizes, 0.5 to 1 MiB each, carry most of the text and keep the whole set.</summary>
    internal const int GrowingFrom = 40;

    /// <summary>What a growing size starts with: the space and the '?' that stands in for a missing character, so
    /// that a character the font lacks measures the same however far the set has grown.</summary>
    private static readonly int[] GrowingSeed = { ' ', '?' };

    private readonly Dictionary<int, Slot> _main = new();
    private readonly Dictionary<int, Slot> _cjk = new();
    private readonly Dictionary<int, Task<PreparedFont?>> _prepared = new();
    private readonly List<PreparedFont> _retired = new();
    private int _preparing;
    private readonly string? _path;
    private readonly byte[]? _file;
    private readonly int[] _codepoints = MainCodepoints;
    private readonly HashSet<int> _primarySet;
    private readonly List<(string Text, bool Cjk)> _runs = new();
    private readonly StringBuilder _run = new();
    private readonly EstimatedTextMeasurer _estimate = new();
    private byte[]? _cjkData;
    private bool _cjkLooked;
    private bool _toldNoCjk;
    private bool _toldBuiltIn;

    // Vertical metrics (fractions of the em) so CJK glyphs match the main font's size and baseline.
    private readonly (float Ascent, float Height) _mainMetrics = (0.8f, 1.2f);
    private (float Ascent, float Height) _cjkMetrics = (0.8f, 1.2f);

    /// <summary>A size of one font: its glyph set and the glyphs built for the set's version (null until built, or
    /// when the font gave none).</summary>
    private sealed class Slot
    {
        public Slot(GlyphSet set) => Set = set;

        public GlyphSet Set { get; }

        public PreparedFont? Face { get; set; }

        public int Version { get; set; } = -1;
    }

    public FontCache()
    {
        _path = Candidates.FirstOrDefault(File.Exists);
        if (_path is null)
        {
            EngineLog.Warning("DejaVu Sans not found on this system; text falls back to the built-in font");
        }

        if (_path is not null)
        {
            try
            {
                _file = File.ReadAllBytes(_path);
                _mainMetrics = FontCollection.Metrics(_file) ?? _mainMetrics;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("UI font: cannot read " + _path + " (" + e.Message + "); text falls back to the built-in font");
                _path = null;
            }
        }

        _primarySet = new HashSet<int>(_codepoints);
        EngineLog.Log("UI font: " + (_path ?? "built-in"));
    }

    public bool HasSystemFont => _path is not null;

    /// <summary>True when a CJK font was found and read (it is read when the first CJK text is drawn or measured).</summary>
    public bool HasCjkFont => LoadCjk();

    /// <summary>Reads the CJK font, once, when the first character that needs it comes up: the font files are large
    /// (about 20 MB) and most screens never show one.</summary>
    private bool LoadCjk()
    {
        if (_cjkLooked)
        {
            return _cjkData is not null;
        }

        _cjkLooked = true;
        var cjkPath = CjkCandidates.FirstOrDefault(File.Exists) ?? FindCjkFont();
        if (cjkPath is null)
        {
            EngineLog.Log("UI font: no CJK font on this system");
            return false;
        }

        try
        {
            var bytes = File.ReadAllBytes(cjkPath);
            var data = FontCollection.FirstFont(bytes);
            _cjkMetrics = FontCollection.Metrics(data) ?? _cjkMetrics;
            _cjkData = data;
            EngineLog.Log("UI font: CJK glyphs from " + cjkPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Warning("UI font: cannot read the CJK font " + cjkPath + " (" + e.Message + ")");
        }

        return _cjkData is not null;
    }

    /// <summary>Rasterizes the main font at these pixel sizes on worker threads, so that the screens that draw them
    /// first (the first screens of a start) only wait for the atlas upload. A size asked for before its worker is
    /// done waits for it; one never asked for is freed with the cache. Sizes that hold only the characters drawn
    /// are left out: they are built from a handful of glyphs when first used.</summary>
    public void Prepare(IEnumerable<float> sizes)
    {
        if (_file is null)
        {
            return;
        }

        var keys = sizes.Select(Bucket).Distinct().Where(k => k < GrowingFrom && !_main.ContainsKey(k) && !_prepared.ContainsKey(k)).ToList();
        if (keys.Count == 0)
        {
            return;
        }

        var file = _file;
        // The library's notes about glyph sizes in the atlas stay quiet until the last worker is done (the level is
        // process-wide).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        _preparing = keys.Count;
        foreach (var key in keys)
        {
            _prepared[key] = Task.Run(() =>
            {
                try
                {
                    return PreparedFont.Rasterize(file, key, _codepoints);
                }
                finally
                {
                    if (Interlocked.Decrement(ref _preparing) == 0)
                    {
                        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                    }
                }
            });
        }
    }

    /// <summary>The prepared glyphs of a size, once its worker is done; null when none were prepared or the
    /// worker failed (the size then loads as usual).</summary>
    private PreparedFont? TakePrepared(int key)
    {
        if (!_prepared.Remove(key, out var task))
        {
            return null;
        }

        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            EngineLog.Warning("UI font: size " + key + " could not be prepared (" + e.Message + "); loading it now");
            return null;
        }
    }

    /// <summary>The width and size of a line of text. Needs no window: the glyphs' measures come from the font
    /// file, so layout may run before the window opens or on another thread than the one that draws (one thread
    /// at a time).</summary>
    public Vector2 Measure(string text, float size)
    {
        var width = 0f;
        foreach (var (run, cjk) in Runs(text))
        {
            var s = cjk ? CjkSize(size) : size;
            var face = Face(run, s, cjk);
            width += face is null ? BuiltInWidth(run, s, Spacing(size)) : face.Metrics.Width(run, s, Spacing(size));
        }

        return new Vector2(width, size);
    }

    /// <summary>Draws a line of text with its top-left corner at <paramref name="position"/> (window pixels,
    /// top-left origin). On the window's thread.</summary>
    public void Draw(string text, Vector2 position, float size, RColor color)
    {
        FreeRetired();
        var x = position.X;
        foreach (var (run, cjk) in Runs(text))
        {
            var s = cjk ? CjkSize(size) : size;
            var face = Face(run, s, cjk);
            var dy = cjk ? (_mainMetrics.Ascent - _cjkMetrics.Ascent) * size / _mainMetrics.Height : 0f;
            var font = face?.Font ?? Raylib.GetFontDefault();
            Raylib.DrawTextEx(font, run, new Vector2(x, position.Y + dy), s, Spacing(size), color);
            x += (face is null ? BuiltInWidth(run, s, Spacing(size)) : face.Metrics.Width(run, s, Spacing(size))) + Spacing(size);
        }
    }

    public float Width(string text, float fontSize) => Measure(text, fontSize).X;

    /// <summary>The pixel size that gives CJK glyphs the main font's em size.</summary>
    private float CjkSize(float size) => size * _cjkMetrics.Height / _mainMetrics.Height;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public static float Spacing(float size) => size / 40f;

    /// <summary>Frees every size (textures on the window's thread).</summary>
    public void Dispose()
    {
        foreach (var task in _prepared.Values)
        {
            try
            {
                task.GetAwaiter().GetResult()?.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Warning("UI font: a prepared size failed (" + e.Message + ")");
            }
        }

        _prepared.Clear();
        foreach (var slot in _main.Values.Concat(_cjk.Values))
        {
            slot.Face?.Dispose();
        }

        _main.Clear();
        _cjk.Clear();
        FreeRetired();
    }

    /// <summary>The glyphs of the font (main or CJK) at a pixel size, holding every character of
    /// <paramref name="run"/> the size may hold: a size that grows takes the run's new characters first and is
    /// rebuilt before it is used, so no frame draws it without them. Null when the font gives no glyphs (the
    /// built-in font stands in).</summary>
    private PreparedFont? Face(string run, float size, bool cjk)
    {
        var data = cjk ? _cjkData : _file;
        if (data is null)
        {
            return null;
        }

        var key = Bucket(size);
        var slots = cjk ? _cjk : _main;
        if (!slots.TryGetValue(key, out var slot))
        {
            slot = new Slot(cjk ? GlyphSet.Growing(Array.Empty<int>(), null)
                : key >= GrowingFrom ? GlyphSet.Growing(GrowingSeed, _primarySet.Contains)
                : GlyphSet.Fixed(_codepoints));
            slots[key] = slot;
        }

        slot.Set.Take(run);
        if (slot.Version == slot.Set.Version)
        {
            return slot.Face;
        }

        var first = slot.Version < 0;
        var face = !cjk && first ? TakePrepared(key) : null;
        if (face is null)
        {
            var codepoints = slot.Set.ToArray();
            Quietly(() => face = PreparedFont.Rasterize(data, key, codepoints));
        }

        if (slot.Face is { } old)
        {
            Retire(old);
        }

        slot.Face = face;
        slot.Version = slot.Set.Version;
        if (face is null)
        {
            EngineLog.Warning("UI font: the " + (cjk ? "CJK" : "main") + " font gives no glyphs at size " + key + "; the built-in font stands in");
        }
        else if (first)
        {
            EngineLog.Log("UI font: " + (cjk ? "CJK " : "") + "size " + key + ", " + face.Count + " glyphs, atlas " + face.AtlasWidth + "x" +
                          face.AtlasHeight + (slot.Set.Grows ? " (holds the characters drawn)" : ""));
        }

        return face;
    }

    /// <summary>Frees the glyphs of a size that was rebuilt: at once when they never became a texture, otherwise at
    /// the next draw (textures go on the window's thread).</summary>
    private void Retire(PreparedFont face)
    {
        if (face.Uploaded)
        {
            _retired.Add(face);
        }
        else
        {
            face.Dispose();
        }
    }

    private void FreeRetired()
    {
        if (_retired.Count == 0)
        {
            return;
        }

        // Text drawn earlier in this frame may still wait in the draw batch with an old texture; it is drawn first,
        // or a new atlas given the freed texture's name would show under the old glyph places.
        Rlgl.DrawRenderBatchActive();
        foreach (var face in _retired)
        {
            face.Dispose();
        }

        _retired.Clear();
    }

    /// <summary>Widths in the built-in font (no system font): the library's own measure once the window is open,
    /// an estimate before.</summary>
    private float BuiltInWidth(string run, float size, float spacing)
    {
        if (Raylib.IsWindowReady())
        {
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), run, size, spacing).X;
        }

        if (!_toldBuiltIn)
        {
            _toldBuiltIn = true;
            EngineLog.Log("UI font: text measured before the window opened is estimated (built-in font)");
        }

        return _estimate.Width(run, size);
    }

    /// <summary>Splits text into runs for the main font and for the CJK font (characters the main font lacks). The
    /// list is reused by the next call; text the main font holds whole is one run of itself (nothing allocated).</summary>
    private List<(string Text, bool Cjk)> Runs(string text)
    {
        _runs.Clear();
        if (!NeedsCjk(text))
        {
            if (text.Length > 0)
            {
                _runs.Add((text, false));
            }

            return _runs;
        }

        var sb = _run.Clear();
        var current = false;
        foreach (var r in text.EnumerateRunes())
        {
            var cjk = !_primarySet.Contains(r.Value) && TextLayout.IsWide(r.Value) && CjkAvailable();
            if (cjk != current && sb.Length > 0)
            {
                _runs.Add((sb.ToString(), current));
                sb.Clear();
            }

            current = cjk;
            sb.Append(r.ToString());
        }

        if (sb.Length > 0)
        {
            _runs.Add((sb.ToString(), current));
        }

        return _runs;
    }

    private bool NeedsCjk(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (!_primarySet.Contains(r.Value) && TextLayout.IsWide(r.Value))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the CJK font draws a character the main font lacks; false when there is no CJK font.</summary>
    private bool CjkAvailable()
    {
        if (!LoadCjk())
        {
            if (!_toldNoCjk)
            {
                _toldNoCjk = true;
                EngineLog.Warning("UI font: no CJK font found (looked for Noto Sans CJK, Droid Sans Fallback, WenQuanYi); " +
                                  "Chinese, Japanese and Korean characters fall back to the main font and show as boxes");
            }

            return false;
        }

        return true;
    }

    /// <summary>Runs a font load without Raylib's notes about glyph sizes in the atlas.</summary>
    private static void Quietly(Action load)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            load();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static string? FindCjkFont()
    {
        try
        {
            if (!Directory.Exists("/usr/share/fonts"))
            {
                return null;
            }

            return Directory.EnumerateFiles("/usr/share/fonts", "*", SearchOption.AllDirectories)
                .FirstOrDefault(f =>
                {
                    var n = Path.GetFileName(f);
                    return (n.Contains("CJK", StringComparison.OrdinalIgnoreCase) || n.StartsWith("DroidSansFallback", StringComparison.Ordinal))
                           && (n.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || n.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
                               n.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));
                });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int Bucket(float size)
    {
        var s = (int)MathF.Ceiling(size);
        foreach (var b in Sizes)
        {
            if (s <= b)
            {
                return b;
            }
        }

        return Sizes[^1];
    }

    /// <summary>The characters of the main font: ASCII, Latin-1, Latin Extended-A, Cyrillic and punctuation.</summary>
    internal static int[] MainCodepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);   // ASCII
        Range(0xA0, 0x17F);  // Latin-1 and Latin Extended-A
        Range(0x400, 0x45F); // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        list.Add(0x20AC);
        list.Add(0x2122);
        return list.ToArray();
    }
}
