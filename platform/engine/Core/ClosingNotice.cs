namespace Norvane.Engine;

/// <summary>
/// What the player must be told as the game closes (changes that could not be saved): the system reports it while
/// the game quits, and the host shows it in the window's last screen before the run ends. The first notice reported
/// is kept.
/// </summary>
public static class ClosingNotice
{
    private static (string Title, string Text)? s_notice;

    static ClosingNotice() => EngineStatics.Register(() => s_notice = null);

    /// <summary>The notice's title; null while there is none.</summary>
    public static string? Title => s_notice?.Title;

    /// <summary>The notice's text; null while there is none.</summary>
    public static string? Text => s_notice?.Text;

    /// <summary>Keeps the notice (the first one only), with a warning line.</summary>
    public static void Report(string title, string text)
    {
        if (s_notice is not null)
        {
            return;
        }

        s_notice = (title, text);
        EngineLog.Warning("closing notice: " + title + " - " + text);
    }
}
