using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>
/// One ffmpeg process decoding one video file into raw RGBA pictures, bottom row first, on its standard output. A
/// worker thread first asks ffprobe for the video's picture size and rate (its machine-readable answer,
/// <see cref="FfprobeAnswer"/>), then starts ffmpeg with that size and rate fixed, so every picture it writes has the
/// size the stream announced, reads whole pictures and queues a few of them for the main thread, waiting while the
/// queue is full, so ffmpeg decodes only a little ahead. The stream is prepared with its first picture. An ffprobe
/// that fails, answers nothing readable or finds no video, and an ffmpeg that exits with an error or gives no picture,
/// fail the stream with a message; nothing here throws to the main thread or blocks it. Disposing kills the process
/// and waits for the worker.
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
    private readonly string _probe;
    private readonly string _path;
    private readonly bool _looping;
    private readonly TimeSpan _prepareTimeout;
    private readonly Thread _worker;
    private Process? _process;
    private VideoFormat? _format;
    private string? _error;
    private bool _ended;
    private bool _closed;
    private bool _decodedAny;
    private int _frameBytes;

    private FfmpegVideoStream(string program, string probe, string path, bool looping, TimeSpan prepareTimeout)
    {
        _program = program;
        _probe = probe;
        _path = path;
        _looping = looping;
        _prepareTimeout = prepareTimeout;
        _worker = new Thread(Run) { IsBackground = true, Name = "ffmpeg video " + Path.GetFileName(path) };
    }

    /// <summary>Starts decoding <paramref name="path"/> with <paramref name="program"/> (ffmpeg) on a worker thread,
    /// once <paramref name="probe"/> (ffprobe) described its pictures within <paramref name="prepareTimeout"/>.</summary>
    public static FfmpegVideoStream Start(string program, string probe, string path, bool looping, TimeSpan prepareTimeout)
    {
        var stream = new FfmpegVideoStream(program, probe, path, looping, prepareTimeout);
        stream._worker.Start();
        return stream;
    }

    /// <summary>The program's arguments, one by one (never one command line: the path is the content's): the
    /// pictures scaled to the size ffprobe gave and written at its rate, so their size is the one announced whatever
    /// the file holds.</summary>
    public static IReadOnlyList<string> Arguments(string path, bool looping, ProbedVideo video)
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-nostats", "-loglevel", "error", "-protocol_whitelist", "file" };
        if (looping)
        {
            args.AddRange(["-stream_loop", "-1"]);
        }

        args.AddRange(["-i", "file:" + path, "-map", "0:v:0", "-an", "-sn", "-dn",
            "-vf", string.Create(CultureInfo.InvariantCulture, $"vflip,scale={video.Width}:{video.Height}"), "-r", video.RateText,
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return args;
    }

    public VideoFormat? Format
    {
        get
        {
            lock (_gate)
            {
                return _error is null && _decodedAny ? _format : null;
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
            if (Probe() is not { } video)
            {
                return;
            }

            lock (_gate)
            {
                if (!ImageCodec.WithinPixelLimit(video.Width, video.Height))
                {
                    _error = $"the video's pictures are too large: {video.Width}x{video.Height}";
                    return;
                }

                _frameBytes = video.Width * video.Height * 4;
                _format = video.Format;
            }

            process = Launch(_program, "ffmpeg", Arguments(_path, _looping, video));
            if (process is null)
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

    /// <summary>Asks ffprobe for the pictures' size and rate; none (the stream failed, or closed) without them.</summary>
    private ProbedVideo? Probe()
    {
        using var probe = Launch(_probe, "ffprobe", FfprobeAnswer.Arguments(_path));
        if (probe is null)
        {
            return null;
        }

        try
        {
            var answer = probe.StandardOutput.ReadToEndAsync();
            var answered = probe.WaitForExit(_prepareTimeout);
            if (answered)
            {
                // The messages are all read once the program is waited for without a limit.
                probe.WaitForExit();
            }

            lock (_gate)
            {
                if (_closed)
                {
                    return null;
                }

                if (!answered)
                {
                    _error = $"ffprobe described no picture in {_prepareTimeout.TotalSeconds:0} s";
                    return null;
                }

                if (probe.ExitCode != 0)
                {
                    _error = $"ffprobe failed (exit code {probe.ExitCode}): {_log.LastLines}";
                    return null;
                }
            }

            var video = FfprobeAnswer.Read(answer.GetAwaiter().GetResult(), out var why);
            if (video is null)
            {
                Fail(why);
            }

            return video;
        }
        finally
        {
            Kill(probe);
            lock (_gate)
            {
                if (ReferenceEquals(_process, probe))
                {
                    _process = null;
                }
            }
        }
    }

    /// <summary>Starts one of the programs with its messages read into the log; none (the stream failed, or closed)
    /// when it cannot start.</summary>
    private Process? Launch(string program, string name, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in arguments)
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
                _error = "could not start " + name + " (" + program + "): " + e.Message;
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
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _log.Add(line);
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
