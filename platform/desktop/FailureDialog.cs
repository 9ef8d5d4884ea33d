using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Norvane.Desktop;

/// <summary>
/// The window's last screen when the game cannot start, or when it closes with something the player must know (a
/// <see cref="Norvane.Engine.ClosingNotice"/>): a panel with the title, the reason and a Close button, drawn by the
/// host itself (the game's own interface may be what failed, or be gone already). Closing the window, the button,
/// Enter or Escape ends the run.
/// </summary>
internal sealed class FailureDialog
{
    public const string Title = "The game could not start";

    private const float TitleSize = 30f;
    private const float TextSize = 20f;
    private const float Padding = 32f;

    private static readonly RColor Backdrop = new(28, 24, 36, 255);
    private static readonly RColor Panel = new(250, 246, 250, 255);
    private static readonly RColor Shadow = new(0, 0, 0, 90);
    private static readonly RColor Ink = new(48, 40, 58, 255);
    private static readonly RColor Accent = new(196, 72, 120, 255);
    private static readonly RColor AccentHover = new(214, 96, 142, 255);

    private readonly string _reason;
    private readonly string _title;

    public FailureDialog(string reason, string title = Title)
    {
        _reason = reason.Length > 0 ? char.ToUpperInvariant(reason[0]) + reason[1..] : reason;
        _title = title;
    }

    public bool Closed { get; private set; }

    /// <summary>Reads the input that closes the dialog; call once per frame before drawing.</summary>
    public void Update(DrawContext context)
    {
        var button = ButtonRect(context, Layout(context).Panel);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape) ||
            (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button)))
        {
            Closed = true;
        }
    }

    public void Draw(DrawContext context)
    {
        Raylib.ClearBackground(Backdrop);
        var (panel, lines) = Layout(context);
        var shadow = new Rectangle(panel.X + 6, panel.Y + 8, panel.Width, panel.Height);
        Raylib.DrawRectangleRounded(shadow, 0.08f, 12, Shadow);
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, Panel);
        Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y, panel.Width, 8), 1f, 8, Accent);

        var y = panel.Y + Padding;
        context.Fonts.Draw(_title, new Vector2(panel.X + Padding, y), TitleSize, Ink);
        y += TitleSize * 1.6f;
        foreach (var line in lines)
        {
            context.Fonts.Draw(line, new Vector2(panel.X + Padding, y), TextSize, Ink);
            y += context.Fonts.LineHeight(TextSize);
        }

        var button = ButtonRect(context, panel);
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        Raylib.DrawRectangleRounded(button, 0.5f, 12, hover ? AccentHover : Accent);
        var label = context.Fonts.Measure("Close", TextSize);
        context.Fonts.Draw("Close", new Vector2(button.X + (button.Width - label.X) / 2f, button.Y + (button.Height - label.Y) / 2f),
            TextSize, RColor.White);
    }

    private (Rectangle Panel, List<string> Lines) Layout(DrawContext context)
    {
        var width = System.Math.Min(720f, context.ScreenWidth - 64f);
        var lines = Wrap(context.Fonts, _reason, width - 2 * Padding);
        lines.Add("");
        lines.AddRange(Wrap(context.Fonts, "Close this window to quit.", width - 2 * Padding));
        var height = Padding + TitleSize * 1.6f + lines.Count * context.Fonts.LineHeight(TextSize) + 24f + 48f + Padding;
        var panel = new Rectangle((context.ScreenWidth - width) / 2f, (context.ScreenHeight - height) / 2f, width, height);
        return (panel, lines);
    }

    private static Rectangle ButtonRect(DrawContext context, Rectangle panel) =>
        new(panel.X + panel.Width - Padding - 140f, panel.Y + panel.Height - Padding - 48f, 140f, 48f);

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/> at spaces (a word longer than a line
    /// is cut).</summary>
    private static List<string> Wrap(FontCache fonts, string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (fonts.Measure(candidate, TextSize).X <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (line.Length > 1 && fonts.Measure(line, TextSize).X > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && fonts.Measure(line[..cut], TextSize).X > width)
                {
                    cut--;
                }

                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
