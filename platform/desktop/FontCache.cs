using System.Numerics;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// The UI font: DejaVu Sans from the system, loaded per pixel size (rounded to a few sizes) so text stays sharp
/// at every size; Raylib's built-in font when no system font is found (said once in the log).
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    };

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string? _path;
    private readonly int[] _codepoints;

    public FontCache()
    {
        _path = Candidates.FirstOrDefault(File.Exists);
        if (_path is null)
        {
            Norvane.Engine.EngineLog.Warning("DejaVu Sans not found on this system; text falls back to the built-in font");
        }

        _codepoints = BuildCodepoints();
    }

    public bool HasSystemFont => _path is not null;

    /// <summary>The font for a pixel size.</summary>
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
            font = Raylib.LoadFontEx(_path, key, _codepoints, _codepoints.Length);

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        _fonts[key] = font;
        return font;
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Get(size), text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(Get(size), text, position, size, Spacing(size), color);

    public static float Spacing(float size) => size / 40f;

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            if (_path is not null)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private static int Bucket(float size)
    {
        var s = (int)MathF.Ceiling(size);
        return s <= 16 ? 16 : s <= 24 ? 24 : s <= 32 ? 32 : s <= 48 ? 48 : s <= 64 ? 64 : 96;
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
        Range(0x2010, 0x2027); // dashes, quotes, ellipsis
        list.Add(0x20AC);
        return list.ToArray();
    }
}
