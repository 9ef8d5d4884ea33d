using Norvane.Desktop;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class ClipboardWriteTests
{
    /// <summary>The window's clipboard as the desktop sees it: what it holds after a text was put on it.</summary>
    private sealed class Clipboard(Func<string, string?> keeps)
    {
        public string? Held { get; private set; }

        public void Set(string text) => Held = keeps(text);
    }

    /// <summary>The desktop answers that a text is on the clipboard only when the clipboard gives it back whole: not
    /// when it holds nothing (no display, no owner of the selection), another text, or the text cut short.</summary>
    [Theory]
    [InlineData("kept", "https://www.mirlix-studio.example/terms.html", true)]
    [InlineData("nothing", "https://www.mirlix-studio.example/terms.html", false)]
    [InlineData("another", "https://www.mirlix-studio.example/terms.html", false)]
    [InlineData("cut at a zero", "https://www.mirlix-studio.example/\0terms.html", false)]
    public void A_text_is_copied_when_the_clipboard_gives_it_back(string clipboard, string text, bool copied)
    {
        var board = new Clipboard(t => clipboard switch
        {
            "kept" => t,
            "nothing" => null,
            "another" => "what another program copied",
            _ => t[..t.IndexOf('\0', StringComparison.Ordinal)],
        });

        Assert.Equal(copied, DesktopPlatform.WriteClipboard(text, board.Set, () => board.Held));
    }
}
