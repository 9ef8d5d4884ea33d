using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>
/// One ffmpeg process decoding one video file into raw RGBA pictures, bottom row first, on its standard output. A
/// worker thread starts the process, waits until ffmpeg's messages describe the picture, then reads whole pictures and
/// queues a few of them for the main thread, waiting while the queue is full, so ffmpeg decodes only a little ahead.
/// An ffmpeg that exits with an error, describes no picture or writes what cannot be read fails the stream with a
/// message; nothing here throws to the main thread or blocks it. Disposing kills the process and waits for the worker.
/// </summary>
public sealed class FfmpegVideoStream : IVideoStream
{
    /// <summary>Pictures decoded ahead at most.</summary>
    public const int Capacity = 3;

    private readonly object _gate = new();
    private readonly Queue<byte[]> _ready = new();
    private readonly Stack<byte[]> _free = new();
    private readonly FfmpegLog _log = new();
    private readonly string _program;
    private readonly string _path;
    private readonly bool _looping;
    private readonly TimeSpan _prepareTimeout;
    private readonly Thread _worker;
    private Process? _process;
    private VideoFormat? _format;
    private string? _error;
    private bool _ended;
    private bool _closed;
    private bool _messagesEnded;
    private bool _decodedAny;
    private int _frameBytes;

    private FfmpegVideoStream(string program, string path, bool looping, TimeSpan prepareTimeout)
    {
        _program = program;
        _path = path;
        _looping = looping;
        _prepareTimeout = prepareTimeout;
        _worker = new Thread(Run) { IsBackground = true, Name = "ffmpeg video " + Path.GetFileName(path) };
    }

    /// <summary>Starts decoding <paramref name="path"/> with <paramref name="program"/> on a worker thread.</summary>
    public static FfmpegVideoStream Start(string program, string path, bool looping, TimeSpan prepareTimeout)
    {
        var stream = new FfmpegVideoStream(program, path, looping, prepareTimeout);
        stream._worker.Start();
        return stream;
    }

    /// <summary>The program's arguments, one by one (never one command line: the path is the content's).</summary>
    public static IReadOnlyList<string> Arguments(string path, bool looping)
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-nostats", "-loglevel", "info", "-protocol_whitelist", "file" };
        if (looping)
        {
            args.AddRange(["-stream_loop", "-1"]);
        }

        args.AddRange(["-i", "file:" + path, "-map", "0:v:0", "-an", "-sn", "-dn", "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return args;
    }

    public VideoFormat? Format
    {
        get
        {
            lock (_gate)
            {
                return _error is null ? _format : null;
            }
        }
    }

    public string? Error
    {
        get
        {
            lock (_gate)
            {
                return _error;
            }
        }
    }

    public bool Finished
    {
        get
        {
            lock (_gate)
            {
                return _ended && _error is null && _ready.Count == 0;
            }
        }
    }

    /// <summary>Whether the worker thread is still running.</summary>
    public bool IsRunning => _worker.IsAlive;

    /// <summary>The process id while it runs (for tests that check it went); none before and after.</summary>
    public int? ProcessId
    {
        get
        {
            lock (_gate)
            {
                try
                {
                    return _process is { } p && !_closed ? p.Id : null;
                }
                catch (InvalidOperationException)
                {
                    return null;
                }
            }
        }
    }

    public bool TryTakeFrame(Span<Color32> destination)
    {
        byte[] frame;
        lock (_gate)
        {
            if (!_ready.TryDequeue(out frame!))
            {
                return false;
            }
        }

        try
        {
            var bytes = MemoryMarshal.AsBytes(destination);
            if (bytes.Length != frame.Length)
            {
                throw new ArgumentException($"a picture of this video has {frame.Length / 4} pixels, not {destination.Length}", nameof(destination));
            }

            frame.CopyTo(bytes);
            return true;
        }
        finally
        {
            lock (_gate)
            {
                _free.Push(frame);
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        Process? process;
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            process = _process;
            Monitor.PulseAll(_gate);
        }

        Kill(process);
        if (Thread.CurrentThread != _worker && _worker.ThreadState != System.Threading.ThreadState.Unstarted)
        {
            _worker.Join(TimeSpan.FromSeconds(10));
        }
    }

    private void Run()
    {
        Process? process = null;
        try
        {
            process = Launch();
            if (process is null)
            {
                return;
            }

            if (!AwaitDescription())
            {
                return;
            }

            Decode(process.StandardOutput.BaseStream);
            Finish(process);
        }
        catch (Exception e)
        {
            // Whatever goes wrong on the worker fails the stream: an exception left to a thread would end the game.
            Fail("ffmpeg stopped: " + e.Message);
        }
        finally
        {
            Kill(process);
            process?.Dispose();
        }
    }

    private Process? Launch()
    {
        var info = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in Arguments(_path, _looping))
        {
            info.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => OnMessage(e.Data);
        lock (_gate)
        {
            if (_closed)
            {
                process.Dispose();
                return null;
            }

            try
            {
                process.Start();
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                process.Dispose();
                _error = "could not start ffmpeg (" + _program + "): " + e.Message;
                return null;
            }

            _process = process;
        }

        try
        {
            process.StandardInput.Close();
        }
        catch (IOException)
        {
            // It ended already; what it said comes through its messages.
        }

        process.BeginErrorReadLine();
        return process;
    }

    private void OnMessage(string? line)
    {
        lock (_gate)
        {
            if (line is null)
            {
                _messagesEnded = true;
            }
            else
            {
                _log.Add(line);
            }

            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until ffmpeg described its picture; false when it failed to (or the stream closed).</summary>
    private bool AwaitDescription()
    {
        var deadline = Environment.TickCount64 + (long)_prepareTimeout.TotalMilliseconds;
        lock (_gate)
        {
            while (!_closed && !_messagesEnded && _log.Format is null && _log.Unreadable is null)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    break;
                }

                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }

            if (_closed)
            {
                return false;
            }

            if (_log.Format is { } format)
            {
                if (!ImageCodec.WithinPixelLimit(format.Width, format.Height))
                {
                    _error = $"the video's pictures are too large: {format.Width}x{format.Height}";
                    return false;
                }

                _frameBytes = format.Width * format.Height * 4;
                _format = format;
                return true;
            }

            _error = _log.Unreadable is { } line ? "ffmpeg's picture could not be read: " + line
                : !_messagesEnded ? $"ffmpeg described no picture in {_prepareTimeout.TotalSeconds:0} s"
                : "ffmpeg gave no video: " + _log.LastLines;
            return false;
        }
    }

    /// <summary>Reads whole pictures until the output ends or the stream closes.</summary>
    private void Decode(Stream output)
    {
        while (true)
        {
            byte[] frame;
            lock (_gate)
            {
                while (_ready.Count >= Capacity && !_closed)
                {
                    Monitor.Wait(_gate);
                }

                if (_closed)
                {
                    return;
                }

                frame = _free.Count > 0 ? _free.Pop() : new byte[_frameBytes];
            }

            if (output.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) < frame.Length)
            {
                return;
            }

            lock (_gate)
            {
                _ready.Enqueue(frame);
                _decodedAny = true;
            }
        }
    }

    /// <summary>After the output ended: an exit with an error, or no picture at all, fails the stream.</summary>
    private void Finish(Process process)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            Fail("ffmpeg did not end after its output did");
            return;
        }

        process.WaitForExit();
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            if (process.ExitCode != 0)
            {
                _error = $"ffmpeg failed (exit code {process.ExitCode}): {_log.LastLines}";
            }
            else if (!_decodedAny)
            {
                _error = "ffmpeg gave no pictures: " + _log.LastLines;
            }
            else
            {
                _ended = true;
            }
        }
    }

    private void Fail(string message)
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _error ??= message;
            }
        }
    }

    private static void Kill(Process? process)
    {
        try
        {
            if (process is { HasExited: false })
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // Gone already, or never started.
        }
    }
}
