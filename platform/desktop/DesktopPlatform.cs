using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// The platform layer of a desktop run: input sampled from the window (or a headless source), the input script
/// of <c>--script</c>, the window size for the UI, the UI font as the text measurer, and sound.
/// </summary>
internal sealed class DesktopPlatform : IDisposable
{
    private readonly bool _window;
    private readonly RaylibAudio? _audio;
    private readonly MemoryReport? _memory = MemoryReport.Enabled ? new MemoryReport() : null;

    public DesktopPlatform(DesktopOptions options, FontCache? fonts)
    {
        _window = fonts is not null;
        if (fonts is not null)
        {
            TextLayout.Measurer = fonts;
            Input.Install(new RaylibInput());
            _audio = new RaylibAudio();
            GameLoop.AddAfterFrame(_audio.Sync);
        }
        else
        {
            Input.Install(new HeadlessInput());
            Screen.Width = options.Width;
            Screen.Height = options.Height;
        }

        if (_memory is not null)
        {
            GameLoop.AddAfterFrame(_memory.AfterFrame);
        }

        if (options.ScriptFile is { } script)
        {
            InputScript.PlayFile(script);
        }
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
        _memory?.AtExit();
        _audio?.Dispose();
    }
}
