using System.Globalization;
using System.Text.Json;
using Norvane.Engine;

namespace Norvane.Desktop.Video;

/// <summary>The picture of a video as ffmpeg will give it: its size in pixels and its rate as ffprobe's fraction
/// ("25/1", "30000/1001").</summary>
public readonly record struct ProbedVideo(int Width, int Height, long RateNumerator, long RateDenominator)
{
    public double FrameRate => (double)RateNumerator / RateDenominator;

    /// <summary>The rate as ffmpeg's options take it.</summary>
    public string RateText => RateNumerator.ToString(CultureInfo.InvariantCulture) + "/" + RateDenominator.ToString(CultureInfo.InvariantCulture);

    public VideoFormat Format => new(Width, Height, FrameRate);
}

/// <summary>
/// Asks ffprobe about a video's first picture stream and reads its JSON answer: the width and height, the average
/// rate (the base rate when the average is unknown), and the turn of a video meant to be shown on its side, which
/// ffmpeg applies as it decodes (so a quarter turn swaps the size). Only the machine-readable answer counts: what the
/// video says of itself in words (its title, other metadata) or its file name never decides the size.
/// </summary>
public static class FfprobeAnswer
{
    public const string ProgramName = "ffprobe";

    /// <summary>The program's arguments, one by one: errors only, local files only, the first video stream.</summary>
    public static IReadOnlyList<string> Arguments(string path) =>
    [
        "-v", "error", "-protocol_whitelist", "file", "-select_streams", "v:0",
        "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:stream_side_data=rotation", "-of", "json", "file:" + path,
    ];

    /// <summary>The video the answer describes; none, with the reason, for an answer that cannot be read or holds no
    /// video stream with a size and a rate.</summary>
    public static ProbedVideo? Read(string answer, out string why)
    {
        why = "";
        try
        {
            using var document = JsonDocument.Parse(answer);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("streams", out var streams) ||
                streams.ValueKind != JsonValueKind.Array)
            {
                why = "ffprobe's answer could not be read: " + Excerpt(answer);
                return null;
            }

            if (streams.GetArrayLength() == 0)
            {
                why = "ffprobe found no video in the file";
                return null;
            }

            var stream = streams[0];
            if (stream.ValueKind != JsonValueKind.Object)
            {
                why = "ffprobe's answer could not be read: " + Excerpt(answer);
                return null;
            }

            if (!PositiveInt(stream, "width", out var width) || !PositiveInt(stream, "height", out var height) ||
                (Rate(stream, "avg_frame_rate") ?? Rate(stream, "r_frame_rate")) is not { } rate)
            {
                why = "ffprobe gave no picture size and rate: " + Excerpt(stream.GetRawText());
                return null;
            }

            if (QuarterTurned(stream))
            {
                (width, height) = (height, width);
            }

            return new ProbedVideo(width, height, rate.Numerator, rate.Denominator);
        }
        catch (JsonException)
        {
            why = "ffprobe's answer could not be read: " + Excerpt(answer);
            return null;
        }
    }

    private static bool PositiveInt(JsonElement stream, string name, out int value)
    {
        value = 0;
        return stream.TryGetProperty(name, out var element) &&
               element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value) && value > 0;
    }

    /// <summary>A fraction "n/d" with both parts above zero ("0/0" is ffprobe's unknown rate).</summary>
    private static (long Numerator, long Denominator)? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String ||
            element.GetString()!.Split('/') is not [var n, var d] ||
            !long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var numerator) ||
            !long.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var denominator) || numerator <= 0 || denominator <= 0)
        {
            return null;
        }

        return (numerator, denominator);
    }

    private static bool QuarterTurned(JsonElement stream)
    {
        if (!stream.TryGetProperty("side_data_list", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var side in list.EnumerateArray())
        {
            if (side.ValueKind == JsonValueKind.Object && side.TryGetProperty("rotation", out var rotation) &&
                rotation.ValueKind == JsonValueKind.Number && rotation.TryGetDouble(out var degrees))
            {
                // ffmpeg turns the pictures only by quarter turns (within a degree).
                return Math.Abs((Math.Abs(degrees) % 180) - 90) < 1;
            }
        }

        return false;
    }

    private static string Excerpt(string text)
    {
        var line = text.Trim();
        return EngineLog.Printable(line.Length > 120 ? line[..120] + "..." : line);
    }
}
