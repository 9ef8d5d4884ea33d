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

    private ImageFileRead(string path) => FilePath = path;

    /// <summary>The file read.</summary>
    public string FilePath { get; }

    /// <summary>The picture once done (the caller's to keep or destroy); null while reading and when the read
    /// failed.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Why no picture came (the file refused, unreadable or not an image; <see cref="CancelledError"/>), or
    /// null.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts reading <paramref name="path"/>; yield the answer from a routine, or listen to its end.</summary>
    public static ImageFileRead Start(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var read = new ImageFileRead(path);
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
                return pixels is null
                    ? Outcome.Failed("not a readable image", log.Entries)
                    : new Outcome(pixels, width, height, null, log.Entries.ToArray());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Outcome.Failed(e.Message, log.Entries);
            }
        }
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
