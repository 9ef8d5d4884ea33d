namespace Norvane.Engine;

/// <summary>
/// A picture that cameras draw into. Its pixels live with the drawing backend; <see cref="Texture2D.ReadPixels"/>
/// copies them back to the CPU. Without a backend (tests, headless runs) the picture is kept on the CPU and holds what
/// the headless renderer puts there (the camera's clear colour).
/// </summary>
/// <remarks>
/// A released render texture's device target is freed at once (<c>IRenderBackend.Released</c>).
/// </remarks>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;
    private Color32[]? _cpuPixels;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        }

        _width = width;
        _height = height;
        Depth = depth;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads from; null reads the screen.</summary>
    public static RenderTexture? Active { get; set; }

    static RenderTexture() => EngineStatics.Register(() => Active = null);

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>True once the picture exists (it is made on first use, or by <see cref="Create"/>).</summary>
    public bool IsCreated { get; private set; }

    /// <summary>Counts releases, so a backend knows to drop its copy.</summary>
    public int Generation { get; private set; }

    public void Create() => IsCreated = true;

    /// <summary>Frees the picture; using the texture again makes a new, cleared one.</summary>
    public void Release()
    {
        IsCreated = false;
        _cpuPixels = null;
        Generation++;
        Graphics.Backend.Released(this);
    }

    /// <summary>Changes the size; the picture is made anew.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width}x{height}");
        }

        if (width == _width && height == _height)
        {
            return;
        }

        Release();
        _width = width;
        _height = height;
    }

    /// <summary>The CPU copy of the picture (headless rendering); made on first use, transparent black.</summary>
    public Color32[] CpuPixels
    {
        get
        {
            IsCreated = true;
            return _cpuPixels ??= new Color32[_width * _height];
        }
    }
}
