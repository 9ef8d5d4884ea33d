using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>Image files are read and decoded off the main thread, and only regular files no longer than an image file
/// may be are read: a pipe is never waited on, a device never read, a longer file refused before a byte of it.</summary>
public sealed class ImageFileReadTests
{
    private static ImageFileRead ReadToEnd(TestHost host, string path)
    {
        var read = ImageFileRead.Start(path);
        for (var i = 0; i < 500 && !read.IsDone; i++)
        {
            host.StepWithWire();
        }

        Assert.True(read.IsDone, "the read of " + path + " never ended");
        return read;
    }

    [Theory]
    [InlineData("picture")]
    [InlineData("link to a picture")]
    public void A_picture_file_is_read_into_a_texture_on_the_main_thread_at_a_frame_start(string kind)
    {
        using var host = new TestHost();
        var picture = Path.Combine(host.RootFolder, "picture.png");
        File.WriteAllBytes(picture, new Texture2D(3, 2).EncodeToPNG());
        var path = picture;
        if (kind == "link to a picture")
        {
            path = Path.Combine(host.RootFolder, "link.png");
            File.CreateSymbolicLink(path, picture);
        }

        var read = ImageFileRead.Start(path);
        Assert.False(read.IsDone);
        read = ReadToEnd(host, path);

        Assert.Null(read.Error);
        Assert.Equal((3, 2), (read.Texture!.Width, read.Texture.Height));
    }

    /// <summary>A picture read for a view is cut on the worker to its middle part that fills the view, and reduced to
    /// the view's size, each pixel the mean of those under it: the whole picture never becomes a texture.</summary>
    [Fact]
    public void A_picture_read_for_a_view_comes_as_its_middle_part_at_the_view_s_size()
    {
        using var host = new TestHost();
        // Red, green and blue bands, each 20 pixels wide; the green one is striped in two greens.
        var picture = new Texture2D(60, 20);
        for (var y = 0; y < 20; y++)
        {
            for (var x = 0; x < 60; x++)
            {
                picture.SetPixel(x, y, x < 20 ? new Color32(255, 0, 0, 255) : x >= 40 ? new Color32(0, 0, 255, 255) :
                    (x + y) % 2 == 0 ? new Color32(0, 250, 0, 255) : new Color32(0, 150, 0, 255));
            }
        }

        var path = Path.Combine(host.RootFolder, "bands.png");
        File.WriteAllBytes(path, picture.EncodeToPNG());

        var read = ImageFileRead.Start(path, 10, 10);
        for (var i = 0; i < 500 && !read.IsDone; i++)
        {
            host.StepWithWire();
        }

        Assert.Null(read.Error);
        Assert.Equal((10, 10), (read.Texture!.Width, read.Texture.Height));
        Assert.All(read.Texture.GetPixels32(), p => Assert.Equal(new Color32(0, 200, 0, 255), p));
    }

    [Theory]
    [InlineData(OddFiles.Pipe, "it is not a regular file")]
    [InlineData(OddFiles.LinkToZero, "it is not a regular file")]
    [InlineData("/dev/zero", "it is not a regular file")]
    [InlineData(OddFiles.TooLong, "bytes long, more than the 150994944 bytes it may have")]
    [InlineData("folder", "it is a folder")]
    [InlineData("missing", "cannot be opened")]
    [InlineData("not a picture", "not a readable image")]
    public void A_file_that_is_no_picture_file_ends_the_read_with_the_reason_and_no_texture(string kind, string reason)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.RootFolder, "odd.png");
        switch (kind)
        {
            case "/dev/zero":
                path = kind;
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "missing":
                break;
            case "not a picture":
                File.WriteAllText(path, "a picture, it says");
                break;
            default:
                OddFiles.Make(kind, path);
                break;
        }

        var read = ReadToEnd(host, path);

        Assert.Null(read.Texture);
        Assert.Contains(reason, read.Error, StringComparison.Ordinal);
        if (kind == "not a picture")
        {
            // What the decoder said on the worker is written on the main thread.
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("image decode: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_read_stopped_before_its_end_ends_at_once_and_makes_no_texture()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.RootFolder, "picture.png");
        File.WriteAllBytes(path, new Texture2D(3, 2).EncodeToPNG());

        var read = ImageFileRead.Start(path);
        read.Dispose();
        host.StepWithWire();
        host.StepWithWire();

        Assert.True(read.IsDone);
        Assert.Equal(ImageFileRead.CancelledError, read.Error);
        Assert.Null(read.Texture);
    }

    /// <summary>Reads a picture whose pixels the platform's decoder makes, destroys its texture as the album does once
    /// its thumbnail is cut, and answers the pixels weakly. Apart, so no local of this frame keeps them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Color32[]> ReadAndDestroy(TestHost host)
    {
        var path = Path.Combine(host.RootFolder, "picture.png");
        File.WriteAllBytes(path, new Texture2D(3, 2).EncodeToPNG());
        WeakReference<Color32[]>? decoded = null;
        ImageCodec.Native = (byte[] _, out int w, out int h) =>
        {
            (w, h) = (3, 2);
            var pixels = new Color32[6];
            decoded = new WeakReference<Color32[]>(pixels);
            return pixels;
        };

        var read = ReadToEnd(host, path);
        Assert.Equal((3, 2), (read.Texture!.Width, read.Texture.Height));
        EngineObject.Destroy(read.Texture);
        return decoded!;
    }

    [Fact]
    public void A_read_picture_is_held_by_nothing_once_its_texture_is_destroyed()
    {
        using var host = new TestHost();
        var pixels = ReadAndDestroy(host);
        host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(pixels.TryGetTarget(out _), "the pixels of a destroyed read texture are still held");
    }
}
