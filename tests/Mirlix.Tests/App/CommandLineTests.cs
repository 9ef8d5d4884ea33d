/*
 * Checks how the game's command line is parsed: which arguments are refused and with what message,
 * and how accepted ones end up in the options. Refusals are ArgumentExceptions whose message is
 * compared word for word, so a change to a text has to be made here as well. The last test passes
 * every option in one line and also holds the usage and help texts to the same list.
 */
using MirlixVestra;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>What the line said is written into the reason with its control characters escaped, so that it
    /// forges no line of the log.</summary>
    [Theory]
    [InlineData("--data|", "--data needs a value")]
    [InlineData("--screenshot|", "--screenshot needs a value")]
    [InlineData("--script|", "--script needs a value")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("--frames|0", "--frames takes a positive whole number")]
    [InlineData("--server|ftp://127.0.0.1/", "--server takes an http or https address")]
    [InlineData("--scene|--headless", "--scene takes a scene name")]
    [InlineData("--width|100", "--width takes 320 to 8192")]
    [InlineData("--height|239", "--height takes 240 to 8192")]
    [InlineData("--width|20000|--height|20000", "--width takes 320 to 8192")]
    [InlineData("--height|8193", "--height takes 240 to 8192")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("--scene|Map\nERROR: forged", "--scene takes a scene name, not Map\\nERROR: forged")]
    [InlineData("--fullscreen\r\nERROR: forged", "unknown option --fullscreen\\r\\nERROR: forged")]
    public void A_command_line_that_cannot_be_understood_is_refused_with_its_reason(string line, string why)
    {
        // The bar separates arguments, so "--data|" passes an empty value and gets the same reason
        // as "--data" with none. In "--scene|--headless" the next option is not taken as the
        // scene's name. When width and height are both out of range, the width is reported.
        var e = Assert.Throws<ArgumentException>(() => GameCommandLine.Parse(line.Split('|')));
        Assert.Equal(why, e.Message);
    }

    [Fact]
    public void A_screenshot_folder_that_names_a_file_is_refused()
    {
        // The host provides a folder of its own for the file and is disposed at the end of the
        // test.
        using var host = new TestHost();
        var file = Path.Combine(host.RootFolder, "shots.png");
        File.WriteAllText(file, "not a folder");

        var e = Assert.Throws<ArgumentException>(() => GameCommandLine.Parse(["--headless", "--screenshot", file]));

        Assert.Equal("--screenshot takes a folder, and " + file + " is a file", e.Message);
        // The folder "shots" does not exist yet and is accepted; a path is refused when a file
        // already stands there.
        Assert.Equal(Path.Combine(host.RootFolder, "shots"), GameCommandLine.Parse(["--screenshot", Path.Combine(host.RootFolder, "shots")]).Options.ScreenshotDirectory);
    }

    [Fact]
    public void Every_option_is_read_and_described_in_the_help()
    {
        var line = GameCommandLine.Parse(
        [
            "--headless", "--frames", "30", "--screenshot", "out", "--shot-frames", "5,9", "--data", "saves", "--script", "a.script",
            "--width", "800", "--height", "600", "--server", "http://127.0.0.1:8080/", "--scene", "Map", "--simulated-sdk", "--help",
        ]);

        // The frame list is joined back into "5,9", so one tuple comparison covers all twelve
        // values.
        Assert.Equal(
            (true, 30, "out", "5,9", "saves", "a.script", 800, 600, "http://127.0.0.1:8080/", "Map", true, true),
            (line.Options.Headless, line.Options.Frames, line.Options.ScreenshotDirectory, string.Join(",", line.Options.ScreenshotFrames), line.DataFolder,
                line.Options.ScriptFile, line.Options.Width, line.Options.Height, line.Server, line.Scene, line.SimulatedSdk, line.Options.ShowHelp));
        // A new option has to be added to this list too, or its help goes unchecked.
        string[] options = ["--headless", "--frames", "--screenshot", "--shot-frames", "--data", "--script", "--width", "--height", "--server", "--scene", "--simulated-sdk", "--help"];
        var described = GameCommandLine.Help.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        foreach (var option in options)
        {
            Assert.Contains(option, GameCommandLine.Usage);
            // The space or comma after the name makes sure a whole option is matched and not the
            // beginning of a longer one.
            Assert.Contains(described, l => l.Contains(option + " ", StringComparison.Ordinal) || l.Contains(option + ",", StringComparison.Ordinal));
        }
    }
}
