using Microsoft.Win32.SafeHandles;

namespace Norvane.Engine;

/// <summary>
/// An image file read and decoded off the main thread (album pictures, dropped and picked files). One worker reads
/// the files asked for one after another, so their bytes and pixels are in memory one picture at a time; a read
/// becomes done at a frame start, on the main thread, where its texture is made: the frame never waits for a disk,
/// a decode or a file that never ends. Only a regular file of at most <see cref="ImageCodec.MaxFileBytes"/> is read
/// (a named pipe, a device or a longer file is refused before a byte of it is read, <see cref="FileFacts.OpenRegular"/>),
/// and no more bytes than it had when it was opened; the picture is held to the decoder's limits (<see cref="ImageCodec.Decode"/>).
/// </summary>
public sealed class ImageFileRead : AsyncOperation, IDisposable
{
    public const string CancelledError = "read cancelled";

    /// <summary>The smallest picture after whose read the worker has the collector give back what the decode left
    /// (16 Mpx, 64 MiB as RGBA).</summary>
    private const long LargePicturePixels = 16L * 1024 * 1024;

    private static readonly List<ImageFileRead> s_inFlight = new();
    private static readonly object s_queue = new();
    private static System.Threading.Tasks.Task s_last = System.Threading.Tasks.Task.CompletedTask;

    private System.Threading.Tasks.Task? _work;

    // What the worker made, taken by the frame start that finishes the read: neither the read nor the queue of reads
    // holds a picture once its texture is made, so the pixels go with the texture.
    private Outcome? _outcome;
    private volatile bool _cancelled;

    // Orders the worker's hand-over of an outcome against a stop: a stopped read keeps nothing the worker made.
    private readonly object _handOver = new();

    static ImageFileRead() => EngineStatics.Register(() =>
    {
        foreach (var read in s_inFlight.ToArray())
        {
            read._cancelled = true;
        }

        s_inFlight.Clear();

        // Reads of a later run wait for none of an earlier one.
        lock (s_queue)
        {
            s_last = System.Threading.Tasks.Task.CompletedTask;
        }
    });

    private readonly int _fillWidth;
    private readonly int _fillHeight;

    private ImageFileRead(string path, int fillWidth, int fillHeight) => (FilePath, _fillWidth, _fillHeight) = (path, fillWidth, fillHeight);

    /// <summary>The file read.</summary>
    public string FilePath { get; }

    /// <summary>The picture once done (the caller's to keep or destroy); null while reading and when the read
    /// failed.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why no picture came (the file refused, unreadable or not an image; <see cref="CancelledError"/>), or
    /// null.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts reading <paramref name="path"/>; yield the answer from a routine, or listen to its end.</summary>
    public static ImageFileRead Start(string path) => Start(path, 0, 0);

    /// <summary>Starts reading <paramref name="path"/> for a view of <paramref name="fillWidth"/> x
    /// <paramref name="fillHeight"/> pixels: the texture is the picture's middle part that fills such a view, reduced to
    /// the view's size when larger (each pixel the mean of those under it, weighted by their alpha). The worker cuts
    /// it, so the whole picture is never a texture, nor held by the device. Zero sizes read the whole picture.</summary>
    public static ImageFileRead Start(string path, int fillWidth, int fillHeight)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(fillWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(fillHeight);
        var read = new ImageFileRead(path, fillWidth, fillHeight);
        lock (s_queue)
        {
            var work = s_last.ContinueWith(_ => read.HandOver(read.Work()), System.Threading.CancellationToken.None,
                System.Threading.Tasks.TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
            read._work = work;
            s_last = work;
        }

        s_inFlight.Add(read);
        return read;
    }

    /// <summary>Stops a read that is not done: it ends at once with <see cref="CancelledError"/>, and what the worker
    /// made of it is dropped. A done read keeps its texture.</summary>
    public void Dispose()
    {
        if (IsDone)
        {
            return;
        }

        lock (_handOver)
        {
            _cancelled = true;
            _outcome = null;
        }

        s_inFlight.Remove(this);
        Error = CancelledError;
        Complete();
    }

    /// <summary>Frame start: finishes the reads whose work ended.</summary>
    internal static void StepRequests()
    {
        if (s_inFlight.Count == 0)
        {
            return;
        }

        foreach (var read in s_inFlight.ToArray())
        {
            if (read._work is { IsCompleted: true } work)
            {
                read.Finish(work.IsCompletedSuccessfully && read._outcome is { } outcome
                    ? outcome
                    : Outcome.Failed(work.Exception?.GetBaseException().Message ?? "read failed", []));
            }
        }
    }

    /// <summary>The work of the reads in flight (for hosts that step a manual clock and wait on it).</summary>
    internal static IEnumerable<System.Threading.Tasks.Task> WorkInFlight() => s_inFlight.Select(r => r._work).OfType<System.Threading.Tasks.Task>();

    private void Finish(Outcome outcome)
    {
        s_inFlight.Remove(this);
        _outcome = null;
        _work = null;

        // What the decoder said on the worker is written now, on the main thread, in the order it was said.
        foreach (var entry in outcome.Log)
        {
            EngineLog.Write(entry.Level, entry.Message, entry.Exception);
        }

        if (outcome.Pixels is { } pixels)
        {
            Texture = Texture2D.FromPixels(pixels, outcome.Width, outcome.Height, Path.GetFileNameWithoutExtension(FilePath));
        }
        else
        {
            Error = outcome.Error;
        }

        Complete();
    }

    private void HandOver(Outcome outcome)
    {
        lock (_handOver)
        {
            if (!_cancelled)
            {
                _outcome = outcome;
            }
        }
    }

    private Outcome Work()
    {
        if (_cancelled)
        {
            return Outcome.Failed(CancelledError, []);
        }

        var log = new LogCapture();
        using (EngineLog.RouteThisThread(log))
        {
            try
            {
                byte[] bytes;
                using (var handle = FileFacts.OpenRegular(FilePath, ImageCodec.MaxFileBytes, out var size, out var why))
                {
                    if (handle is null)
                    {
                        return Outcome.Failed(why, log.Entries);
                    }

                    bytes = ReadAll(handle, size);
                }

                if (_cancelled)
                {
                    return Outcome.Failed(CancelledError, log.Entries);
                }

                var pixels = ImageCodec.Decode(bytes, out var width, out var height);
                if (pixels is null)
                {
                    return Outcome.Failed("not a readable image", log.Entries);
                }

                var decodedPixels = (long)width * height;
                if (_fillWidth > 0 && _fillHeight > 0)
                {
                    pixels = FillPart(pixels, ref width, ref height, _fillWidth, _fillHeight);
                }

                if (decodedPixels >= LargePicturePixels && Resources.CollectsUnusedAssets)
                {
                    // What the decode left behind (the file, the decoders' own arrays, the whole picture of a read for
                    // a view) is hundreds of MiB for the largest pictures, and the collector would let several reads'
                    // worth of it pile up before it looks: it goes now, its pages back to the system, before the next
                    // read. The pause (some tens of milliseconds) comes only after a picture this large.
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }

                return new Outcome(pixels, width, height, null, log.Entries.ToArray());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Outcome.Failed(e.Message, log.Entries);
            }
        }
    }

    // The middle part of the picture with the view's proportions, at most the view's size: each pixel the mean of the
    // block of the part under it, the colours weighted by their alpha (a clear pixel's colour adds nothing).
    private static Color32[] FillPart(Color32[] pixels, ref int width, ref int height, int viewWidth, int viewHeight)
    {
        long partWidth = width, partHeight = height;
        if ((long)width * viewHeight > (long)height * viewWidth)
        {
            partWidth = Math.Clamp(((long)height * viewWidth + viewHeight / 2) / viewHeight, 1, width);
        }
        else
        {
            partHeight = Math.Clamp(((long)width * viewHeight + viewWidth / 2) / viewWidth, 1, height);
        }

        var (x0, y0) = ((width - partWidth) / 2, (height - partHeight) / 2);
        var (outWidth, outHeight) = (partWidth, partHeight);
        if (partWidth > viewWidth)
        {
            (outWidth, outHeight) = (viewWidth, Math.Clamp((partHeight * viewWidth + partWidth / 2) / partWidth, 1, partHeight));
        }

        if ((outWidth, outHeight) == (width, height))
        {
            return pixels;
        }

        var part = new Color32[outWidth * outHeight];
        for (var y = 0; y < outHeight; y++)
        {
            var (top, bottom) = (y0 + y * partHeight / outHeight, y0 + (y + 1) * partHeight / outHeight);
            for (var x = 0; x < outWidth; x++)
            {
                var (left, right) = (x0 + x * partWidth / outWidth, x0 + (x + 1) * partWidth / outWidth);
                long r = 0, g = 0, b = 0, a = 0;
                for (var sy = top; sy < bottom; sy++)
                {
                    for (var sx = left; sx < right; sx++)
                    {
                        var p = pixels[sy * width + sx];
                        (r, g, b, a) = (r + p.R * p.A, g + p.G * p.A, b + p.B * p.A, a + p.A);
                    }
                }

                var count = (bottom - top) * (right - left);
                part[y * outWidth + x] = a == 0
                    ? default
                    : new Color32((byte)((r + a / 2) / a), (byte)((g + a / 2) / a), (byte)((b + a / 2) / a), (byte)((a + count / 2) / count));
            }
        }

        (width, height) = ((int)outWidth, (int)outHeight);
        return part;
    }

    // The bytes the file had when it was opened, or fewer when it shrank meanwhile.
    private static byte[] ReadAll(SafeFileHandle handle, long size)
    {
        var bytes = new byte[size];
        var length = 0;
        int read;
        while (length < bytes.Length && (read = RandomAccess.Read(handle, bytes.AsSpan(length), length)) > 0)
        {
            length += read;
        }

        return length == bytes.Length ? bytes : bytes[..length];
    }

    private sealed record Outcome(Color32[]? Pixels, int Width, int Height, string? Error, IReadOnlyList<LogCapture.Entry> Log)
    {
        public static Outcome Failed(string error, IReadOnlyList<LogCapture.Entry> log) => new(null, 0, 0, error, log.ToArray());
    }
}
