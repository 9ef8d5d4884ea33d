namespace Norvane.Desktop.Video;

/// <summary>The last few lines that ffmpeg or ffprobe wrote about its work (their errors), for the message of a
/// stream that failed. It is fed one line at a time, from the thread that reads the program's messages.</summary>
public sealed class FfmpegLog
{
    private readonly Queue<string> _last = new();

    /// <summary>The last few lines, for an error message, their control characters escaped.</summary>
    public string LastLines => string.Join(" | ", _last);

    public void Add(string line)
    {
        if (line.Trim().Length == 0)
        {
            return;
        }

        _last.Enqueue(Norvane.Engine.EngineLog.Printable(line.Trim()));
        if (_last.Count > 3)
        {
            _last.Dequeue();
        }
    }
}
