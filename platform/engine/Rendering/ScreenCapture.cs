namespace Norvane.Engine;

/// <summary>
/// Screenshots asked for by name during a frame (a script's "shot" line); the drawing host takes them after the
/// frame is drawn and writes NAME.png into its screenshot folder. A host without a window drops them.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<string> s_requests = new();

    static ScreenCapture() => EngineStatics.Register(s_requests.Clear);

    /// <summary>Asks for a screenshot of this frame named <paramref name="name"/> (letters, digits, '-', '_').</summary>
    public static void Request(string name)
    {
        if (!IsPlainName(name))
        {
            throw new ArgumentException("a screenshot name takes letters, digits, '-' and '_': " + name, nameof(name));
        }

        s_requests.Enqueue(name);
    }

    /// <summary>Whether a screenshot is asked for and not yet taken.</summary>
    public static bool HasRequests => s_requests.Count > 0;

    /// <summary>Takes the oldest request, if any.</summary>
    public static bool TryTake(out string name) => s_requests.TryDequeue(out name!);

    /// <summary>A name that stays a plain file name in any folder.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
