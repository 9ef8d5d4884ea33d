using System.Globalization;
using System.Text.RegularExpressions;
using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>
/// Reads what ffmpeg writes about its output: after the line "Output #0, ..." the first stream line with "Video:"
/// gives the size of the raw pictures and their rate ("..., 640x360 [SAR 1:1 DAR 16:9], ..., 25 fps, 25 tbn"). It is
/// fed one line at a time, from the thread that reads ffmpeg's messages.
/// </summary>
public sealed partial class FfmpegLog
{
    private readonly Queue<string> _last = new();
    private bool _inOutput;

    /// <summary>The picture described, once its line came.</summary>
    public VideoFormat? Format { get; private set; }

    /// <summary>The output's video line was there but could not be read.</summary>
    public string? Unreadable { get; private set; }

    /// <summary>The last few lines, for an error message.</summary>
    public string LastLines => string.Join(" | ", _last);

    public void Add(string line)
    {
        if (line.Trim().Length > 0)
        {
            _last.Enqueue(line.Trim());
            if (_last.Count > 3)
            {
                _last.Dequeue();
            }
        }

        if (Format is not null || Unreadable is not null)
        {
            return;
        }

        if (line.StartsWith("Output #0", StringComparison.Ordinal))
        {
            _inOutput = true;
        }
        else if (_inOutput && line.Contains("Video:", StringComparison.Ordinal))
        {
            Format = Parse(line);
            Unreadable = Format is null ? line.Trim() : null;
        }
    }

    /// <summary>The size and rate of one stream line; none when either is missing.</summary>
    public static VideoFormat? Parse(string line)
    {
        var size = SizePattern().Match(line);
        var rate = RatePattern().Match(line);
        if (!rate.Success)
        {
            rate = BaseRatePattern().Match(line);
        }

        if (!size.Success || !rate.Success || !int.TryParse(size.Groups[1].Value, CultureInfo.InvariantCulture, out var width) ||
            !int.TryParse(size.Groups[2].Value, CultureInfo.InvariantCulture, out var height) ||
            !double.TryParse(rate.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var fps))
        {
            return null;
        }

        fps *= rate.Groups[2].Value == "k" ? 1000 : 1;
        return width > 0 && height > 0 && fps > 0 ? new VideoFormat(width, height, fps) : null;
    }

    // ", 640x360" followed by a space, a comma or the end: the codec tags in brackets ("/ 0x41424752") never follow a comma.
    [GeneratedRegex(@", (\d{1,5})x(\d{1,5})(?=[ ,]|$)")]
    private static partial Regex SizePattern();

    [GeneratedRegex(@", (\d+(?:\.\d+)?)(k?) fps(?=[ ,]|$)")]
    private static partial Regex RatePattern();

    [GeneratedRegex(@", (\d+(?:\.\d+)?)(k?) tbr(?=[ ,]|$)")]
    private static partial Regex BaseRatePattern();
}
