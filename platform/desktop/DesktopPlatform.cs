using Norvane.Desktop.Video;
using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// The platform layer of a desktop run: input sampled from the window (or a headless source), the input script
/// of <c>--script</c>, the window size for the UI, the UI font as the text measurer, sound, the clipboard (a text is
/// copied when the clipboard gives it back, <see cref="WriteClipboard"/>), and video
/// decoding through ffmpeg (<see cref="FfmpegVideoDecoder"/>). It is made without the window (what the game's logic
/// needs: empty input, the window size from the options, the script) and, in a windowed run, given the window once it
/// is open (<see cref="AttachWindow"/>); the part made first touches no window, graphics or sound library, so it may be
/// made on a worker that runs frames while the window opens.
/// </summary>
internal sealed class DesktopPlatform : IDisposable
{
    private bool _window;
    private RaylibAudio? _audio;
    private readonly MemoryReport? _memory = MemoryReport.Enabled ? new MemoryReport() : null;

    public DesktopPlatform(DesktopOptions options)
    {
        // Nothing is pressed until a window is there to press on.
        Input.Install(new HeadlessInput());
        VideoDecoding.Decoder = new FfmpegVideoDecoder();
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        if (_memory is not null)
        {
            GameLoop.AddAfterFrame(_memory.AfterFrame);
        }

        if (options.ScriptFile is { } script)
        {
            InputScript.PlayFile(script);
        }
    }

    /// <summary>Takes the input, the text measuring and the sound over from the open window. On the thread that
    /// opened it, while no frame runs elsewhere.</summary>
    public void AttachWindow(FontCache fonts)
    {
        _window = true;
        TextLayout.Measurer = fonts;
        Input.Install(new RaylibInput());
        _audio = new RaylibAudio();
        GameLoop.AddAfterFrame(_audio.Sync);
        AppPlatform.ClipboardWriter = static text => WriteClipboard(text, Raylib.SetClipboardText, Raylib.GetClipboardText_);
        BeforeFrame();
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard with <paramref name="set"/> and answers whether it is
    /// there: the clipboard read back with <paramref name="get"/> holds it whole. The window library reports no
    /// failure of its own, so a window without a clipboard (no owner of the selection), one that another program took
    /// at once, or a text cut short (at a zero character) answers false.</summary>
    internal static bool WriteClipboard(string text, Action<string> set, Func<string?> get)
    {
        set(text);
        return string.Equals(get(), text, StringComparison.Ordinal);
    }

    /// <summary>Runs before every frame: the UI lays out for the window's current size.</summary>
    public void BeforeFrame()
    {
        if (_window)
        {
            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();
        }
    }

    public void Dispose()
    {
        AppPlatform.ClipboardWriter = null;
        _memory?.AtExit();
        VideoDecoding.CloseAll();
        _audio?.Dispose();
    }
}
