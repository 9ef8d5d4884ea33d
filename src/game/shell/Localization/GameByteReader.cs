using System.Text;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Localization;

/// <summary>
/// Reads text tables from a resource's bytes: lines, a key-value table ("key = value" per line, "//" comments) and
/// comma-separated records with quoted values that may run over several lines. Every record is returned in the
/// one shared list <see cref="mTemp"/>, so a caller takes its fields out before reading the next record.
/// </summary>
public class GameByteReader
{
    private static readonly GameBetterList<string> mTemp = new();

    private readonly byte[]? mBuffer;
    private int mOffset;

    public GameByteReader(byte[]? bytes) => mBuffer = bytes;

    public GameByteReader(TextAsset asset) => mBuffer = asset.Bytes;

    /// <summary>Whether a buffer exists and the read position is before its end.</summary>
    public bool canRead => mBuffer is not null && mOffset < mBuffer.Length;

    public static GameByteReader Open(string path) =>
        Resources.Load<TextAsset>(path) is { } asset ? new GameByteReader(asset) : new GameByteReader((byte[]?)null);

    public string? ReadLine() => ReadLine(true);

    /// <summary>The next line up to the first line-end byte; with <paramref name="skipEmptyLines"/> every control
    /// byte before it is skipped first. None at the end of the data.</summary>
    public string? ReadLine(bool skipEmptyLines)
    {
        if (mBuffer is null)
        {
            return null;
        }

        var max = mBuffer.Length;
        if (skipEmptyLines)
        {
            while (mOffset < max && mBuffer[mOffset] < 32)
            {
                ++mOffset;
            }
        }

        if (mOffset >= max)
        {
            mOffset = max;
            return null;
        }

        var end = mOffset;
        while (end < max && mBuffer[end] != '\n' && mBuffer[end] != '\r')
        {
            ++end;
        }

        var line = Encoding.UTF8.GetString(mBuffer, mOffset, end - mOffset);
        mOffset = end + 1;
        return line;
    }

    /// <summary>Reads the rest of the data as "key = value" lines; a later key wins, "//" lines are notes.</summary>
    public Dictionary<string, string> ReadDictionary()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var separator = new[] { '=' };
        while (canRead)
        {
            var line = ReadLine();
            if (line is null)
            {
                break;
            }

            if (line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }

            var parts = line.Split(separator, 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2)
            {
                table[parts[0].Trim()] = parts[1].Trim().Replace("\\n", "\n");
            }
        }

        return table;
    }

    /// <summary>Reads one comma-separated record into the shared list; none when the data ends first (also in
    /// the middle of a quoted value).</summary>
    public GameBetterList<string>? ReadCSV()
    {
        mTemp.Clear();
        var line = "";
        var insideQuotes = false;
        var wordStart = 0;

        while (canRead)
        {
            int i;
            if (insideQuotes)
            {
                var next = ReadLine(false);
                if (next is null)
                {
                    return null;
                }

                line += "\n" + next.Replace("\\n", "\n");
                i = wordStart;
            }
            else
            {
                var next = ReadLine(true);
                if (next is null)
                {
                    return null;
                }

                line = next.Replace("\\n", "\n");
                wordStart = 0;
                i = 0;
            }

            for (var max = line.Length; i < max; ++i)
            {
                var ch = line[i];
                if (ch == ',')
                {
                    if (!insideQuotes)
                    {
                        mTemp.Add(line.Substring(wordStart, i - wordStart));
                        wordStart = i + 1;
                    }
                }
                else if (ch == '"')
                {
                    if (!insideQuotes)
                    {
                        insideQuotes = true;
                        wordStart = i + 1;
                        continue;
                    }

                    if (i + 1 >= max)
                    {
                        mTemp.Add(Unquote(line.Substring(wordStart, i - wordStart)));
                        return mTemp;
                    }

                    if (line[i + 1] == '"')
                    {
                        ++i;
                        continue;
                    }

                    mTemp.Add(Unquote(line.Substring(wordStart, i - wordStart)));
                    insideQuotes = false;
                    if (line[i + 1] == ',')
                    {
                        ++i;
                        wordStart = i + 1;
                    }
                }
            }

            if (wordStart < line.Length)
            {
                if (insideQuotes)
                {
                    continue;
                }

                mTemp.Add(line.Substring(wordStart));
            }

            return mTemp;
        }

        return null;
    }

    private static string Unquote(string value) => value.Replace("\"\"", "\"");
}
