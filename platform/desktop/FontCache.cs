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

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Task<PreparedFont?>> _prepared = new();
    private int _preparing;
    private readonly Dictionary<int, (Font Font, int Version)> _cjkFonts = new();
    private readonly string? _path;
    private readonly int[] _codepoints;
    private readonly HashSet<int> _primarySet;
    private readonly List<(string Text, bool Cjk)> _runs = new();
    private readonly StringBuilder _run = new();
    private byte[]? _cjkData;
    private bool _cjkLooked;
    private string _cjkType = ".ttf";
    private readonly SortedSet<int> _cjkCodepoints = new();
    private int _cjkVersion;
    private bool _toldNoCjk;

    // Vertical metrics (fractions of the em) so CJK glyphs match the main font's size and baseline.
    private readonly (float Ascent, float Height) _mainMetrics = (0.8f, 1.2f);
    private (float Ascent, float Height) _cjkMetrics = (0.8f, 1.2f);

    public FontCache()
    {
        _path = Candidates.FirstOrDefault(File.Exists);
        if (_path is null)
        {
            EngineLog.Warning("DejaVu Sans not found on this system; text falls back to the built-in font");
        }

        _codepoints = BuildCodepoints();
        if (_path is not null)
        {
            _mainMetrics = FontCollection.Metrics(File.ReadAllBytes(_path)) ?? _mainMetrics;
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
            _cjkType = FontCollection.IsCff(data) ? ".otf" : ".ttf";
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

    /// <summary>The main font for a pixel size.</summary>
    public Font Get(float size)
    {
        var key = Bucket(size);
        if (_fonts.TryGetValue(key, out var font))
        {
            return font;
        }

        if (_path is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            if (TakePrepared(key) is { } prepared)
            {
                font = prepared.ToFont();
            }
            else
            {
                Quietly(() => font = Raylib.LoadFontEx(_path, key, _codepoints, _codepoints.Length));
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        _fonts[key] = font;
        return font;
    }

    /// <summary>Rasterizes the main font at these pixel sizes on worker threads, so that the screens that draw them
    /// first (the first screens of a start) only wait for the atlas upload. A size asked for before its worker is
    /// done waits for it; one never asked for is freed with the cache.</summary>
    public void Prepare(IEnumerable<float> sizes)
    {
        if (_path is null)
        {
            return;
        }

        var keys = sizes.Select(Bucket).Distinct().Where(k => !_fonts.ContainsKey(k) && !_prepared.ContainsKey(k)).ToList();
        if (keys.Count == 0)
        {
            return;
        }

        byte[] file;
        try
        {
            file = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("UI font: cannot read " + _path + " (" + e.Message + "); sizes are loaded when first drawn");
            return;
        }

        // Raylib's notes about glyph sizes in the atlas stay quiet until the last worker is done (the level is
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

    public Vector2 Measure(string text, float size)
    {
        var width = 0f;
        foreach (var (run, cjk) in Runs(text))
        {
            var s = cjk ? CjkSize(size) : size;
            width += Raylib.MeasureTextEx(cjk ? GetCjk(s) : Get(s), run, s, Spacing(size)).X;
        }

        return new Vector2(width, size);
    }

    /// <summary>Draws a line of text with its top-left corner at <paramref name="position"/> (window pixels,
    /// top-left origin).</summary>
    public void Draw(string text, Vector2 position, float size, RColor color)
    {
        var x = position.X;
        foreach (var (run, cjk) in Runs(text))
        {
            var s = cjk ? CjkSize(size) : size;
            var font = cjk ? GetCjk(s) : Get(s);
            var dy = cjk ? (_mainMetrics.Ascent - _cjkMetrics.Ascent) * size / _mainMetrics.Height : 0f;
            Raylib.DrawTextEx(font, run, new Vector2(x, position.Y + dy), s, Spacing(size), color);
            x += Raylib.MeasureTextEx(font, run, s, Spacing(size)).X + Spacing(size);
        }
    }

    public float Width(string text, float fontSize) => Measure(text, fontSize).X;

    /// <summary>The pixel size that gives CJK glyphs the main font's em size.</summary>
    private float CjkSize(float size) => size * _cjkMetrics.Height / _mainMetrics.Height;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public static float Spacing(float size) => size / 40f;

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
        foreach (var f in _fonts.Values)
        {
            if (_path is not null)
            {
                Raylib.UnloadFont(f);
            }
        }

        foreach (var (f, _) in _cjkFonts.Values)
        {
            Raylib.UnloadFont(f);
        }

        _fonts.Clear();
        _cjkFonts.Clear();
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
            var cjk = !_primarySet.Contains(r.Value) && TextLayout.IsWide(r.Value) && Ensure(r.Value);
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

    /// <summary>Makes sure the CJK font will hold a character; false when there is no CJK font.</summary>
    private bool Ensure(int codepoint)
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

        if (_cjkCodepoints.Add(codepoint))
        {
            _cjkVersion++;
        }

        return true;
    }

    private Font GetCjk(float size)
    {
        var key = Bucket(size);
        if (_cjkFonts.TryGetValue(key, out var entry) && entry.Version == _cjkVersion)
        {
            return entry.Font;
        }

        if (_cjkFonts.ContainsKey(key))
        {
            Raylib.UnloadFont(entry.Font);
        }

        var codepoints = _cjkCodepoints.ToArray();
        var font = default(Font);
        Quietly(() => font = Raylib.LoadFontFromMemory(_cjkType, _cjkData!, key, codepoints, codepoints.Length));
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _cjkFonts[key] = (font, _cjkVersion);
        return font;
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
