using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UrlOpenerTests : IDisposable
{
    private const string Url = "https://www.mirlix-studio.example/privacy_policy_none_multiview.html";

    private readonly TestHost _host = new();

    public void Dispose()
    {
        // The opener that outlives its wait is ended here.
        if (File.Exists(Path.Combine(_host.RootFolder, "opener.pid")))
        {
            using var left = System.Diagnostics.Process.GetProcessById(int.Parse(File.ReadAllText(Path.Combine(_host.RootFolder, "opener.pid")), System.Globalization.CultureInfo.InvariantCulture));
            left.Kill();
        }

        _host.Dispose();
    }

    /// <summary>A program standing in for the system's opener: a shell script that writes what it was given.</summary>
    private string Opener(string script)
    {
        var path = Path.Combine(_host.RootFolder, "opener");
        File.WriteAllText(path, "#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > \"$0.args\"\n" + script + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>An opener that exits with an error (no browser, no handler for the address) or cannot be started is a
    /// page not opened, known once it ended; one that ends well, or still runs after the wait (a browser it runs
    /// itself), opened it. The frames go on meanwhile.</summary>
    [Theory]
    [InlineData("exit 0", true, null)]
    [InlineData("exit 3", false, "could not open url: {0} exited with 3")]
    [InlineData("printf $$ > \"$0.pid\"; exec sleep 30", true, null)]
    [InlineData("missing", false, "could not open url: ")]
    public void A_page_counts_as_opened_by_the_openers_exit_status(string script, bool opened, string? warning)
    {
        var program = script == "missing" ? Path.Combine(_host.RootFolder, "no-such-opener") : Opener(script);
        Task<bool>? answer = null;
        AppPlatform.UrlOpener = url => answer = AppPlatform.OpenWithProgram(program, url, TimeSpan.FromSeconds(0.5));
        var failed = 0;

        AppPlatform.OpenUrl(Url, () => failed++);

        Assert.True(SpinWait.SpinUntil(() => answer!.IsCompleted, TimeSpan.FromSeconds(20)), "the opener was never answered");
        _host.Step();
        Assert.Equal(opened ? 0 : 1, failed);
        if (warning is not null)
        {
            Assert.Single(_host.Log.Messages(LogLevel.Warning), w => w.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, program), StringComparison.Ordinal));
        }

        if (script != "missing")
        {
            Assert.Equal("1|" + Url, File.ReadAllText(program + ".args"));
        }
    }
}
