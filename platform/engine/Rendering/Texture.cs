using System.Numerics;
using System.Runtime.InteropServices;

namespace Norvane.Engine;

/// <summary>Pixel formats of CPU textures. Pixels are always kept as RGBA bytes; RGB24 keeps alpha at 255 and
/// encodes to PNG without an alpha channel.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>Base of every picture a material or a sprite can show. Destroying a texture frees what the drawing
/// backend holds for it.</summary>
public abstract class Texture : EngineObject
{
    private static int s_nextId;

    protected Texture()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A number unique to this texture in the process (backends key their copies by it).</summary>
    public int InstanceId { get; }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public Vector2 TexelSize => new(1f / System.Math.Max(1, Width), 1f / System.Math.Max(1, Height));
}
