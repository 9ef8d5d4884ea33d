using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Server;

/// <summary>The game started against a game server that takes every request and never answers.</summary>
public sealed class HostileStartTests : KernelFixture, IDisposable
{
    private readonly System.Threading.ManualResetEventSlim _release = new();
    private readonly LoopbackServer _server;

    public HostileStartTests()
    {
        _server = new LoopbackServer(async context =>
        {
            _release.Wait(TimeSpan.FromSeconds(20));
            await LoopbackServer.Reply(context, 200, "{}", "application/json");
        });
        ShippedContent();
        Resources.RegisterText("LocalFramework/Config/connection", "{\"server\":\"" + _server.Url("") + "\",\"syncLoopLength\":600}");
    }

    private static Text BootLine(string name) => SceneObject.Find(name)!.GetComponent<Text>()!;

    [Fact]
    public void The_boot_screen_says_it_connects_warns_once_and_the_dialog_after_the_time_out_is_drawn_over_it()
    {
        var wall = 0d;
        Time.WallClock = () => wall;
        EngineScenes.LoadNow(Mirlix.Content.GameContent.FirstScene);
        Host.Step(30);
        Assert.Equal(StartStatus.ConnectingToServer, BootLine("Status").Value);

        // Frames for a minute and a half of a fixed-step run, which the kernel's start-up wait of 20 s is over,
        // while no time passes: the version check is still waiting.
        Host.Step(2700);
        Assert.False(Host.Log.Contains("Check internet connection result"), "the version check timed out on the frames");
        Assert.Equal(StartStatus.ConnectingToServer, BootLine("Status").Value);

        // Then the time passes: the first attempt of 30 s and the probe of 30 s after it fail, and the dialog shows
        // while the next attempts go on behind it.
        for (var i = 0; i < 400 && SceneObject.FindFirst<CanvasGeneralDialog>() is null; i++)
        {
            wall += 1d;
            Host.Step();
        }

        var dialog = SceneObject.FindFirst<CanvasGeneralDialog>();
        Assert.NotNull(dialog);
        Assert.InRange(wall, 60d, 62d);
        Assert.Equal(("Connection Error", "Unable to connect with server. Check you internet connection and try again"),
            (dialog!.Data!.title, dialog.Data.message));
        Host.Step(5);
        var order = new List<Canvas>();
        Canvas.RootCanvasesInDrawOrder(order);
        var boot = order.FindIndex(c => c.SceneObject == BootLine("Title").SceneObject.Parent);
        var modal = order.FindIndex(c => dialog!.SceneObject.IsChildOf(c.SceneObject));
        Assert.InRange(boot, 0, modal - 1);
        Assert.Equal(1, Lines.All.Count(l => l.EndsWith("timeout in creating GameApplication object", StringComparison.Ordinal)));
    }

    public new void Dispose()
    {
        _release.Set();
        _server.Dispose();
        base.Dispose();
    }
}
