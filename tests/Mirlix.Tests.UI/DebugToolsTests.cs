/*
 * Exercises the debug canvas that the start-up leaves in the scene: its button, panel, log view,
 * mail link, player switch, fake-offline toggle and restart, plus the frame-rate text. The static
 * properties look the canvas and panel up afresh on each use, so the tests hold no copies that
 * could go stale. A test acts through the scene (clicks, toggles, input events) or calls the
 * panel's handlers directly, steps the host where the result needs a frame, then reads the shown
 * texts, the host log or a service from Framework. Where AppPlatform's static state matters, it is
 * set before the call it should affect.
 */
using Mirlix.Composition;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.UI;

/// <summary>The debug tools of the shipped content, made by the start-up in this development build.</summary>
public class DebugToolsTests : UiKernelFixture
{
    private static SceneObject Canvas => SceneObject.Find("DebugCanvas") ?? throw new Xunit.Sdk.XunitException("no debug canvas");

    /// <summary>
    /// The panel starts inactive, so the search has to include inactive children.
    /// </summary>
    private static DebugPanel Panel => Canvas.GetComponentInChildren<DebugPanel>(true)!;

    private static SceneObject PanelObject => Panel.SceneObject;

    /// <summary>
    /// This toggles rather than opens, so a second call in the same test would hide the panel
    /// again. The step gives the newly active panel a frame to fill its texts.
    /// </summary>
    private void OpenPanel()
    {
        Canvas.GetComponentInChildren<DebugButton>()!.ToggleOnClick();
        Host.Step();
    }

    [Fact]
    public void The_debug_button_shows_and_hides_the_panel_which_starts_hidden()
    {
        Assert.False(PanelObject.ActiveSelf);

        OpenPanel();
        Assert.True(PanelObject.ActiveSelf);
        Assert.Equal(DebugButton.DebugState.ShowingRavikDebug, Canvas.GetComponentInChildren<DebugButton>()!.State);

        Canvas.GetComponentInChildren<DebugButton>()!.ToggleOnClick();
        Assert.False(PanelObject.ActiveSelf);
    }

    [Fact]
    public void The_debug_button_keeps_clear_of_the_corner_where_the_activities_put_their_Map_button()
    {
        // The boutique's, haute couture's and the mall's Map button stands in the top left corner.
        InputScript.Play("frame 1 click 100 50");
        // Four steps carry the host past frame 1 of the script and leave room for the click to be
        // handled, so a panel that is still hidden means the click missed the button.
        Host.Step(4);
        Assert.False(PanelObject.ActiveSelf);

        // This point lies on the debug button. The script again says frame 1 although four frames
        // have passed, so its frames count from the call to Play.
        InputScript.Play("frame 1 click 640 703");
        Host.Step(4);
        Assert.True(PanelObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_shows_the_server_the_corrected_time_with_its_skips_and_the_player()
    {
        OpenPanel();
        // Read before the skips, so that the shown time can be compared with it.
        var before = Framework.GetInstance<ServerTime>().GetLocalTime();

        Panel.OnSkipTime("Hour");
        Panel.OnSkipTime("Hour");
        // Neither "Week" nor "1" adds to the skip: the total expected below is still the two hours
        // of the "Hour" calls.
        Panel.OnSkipTime("Week");
        Panel.OnSkipTime("1");
        Host.Step();

        Assert.Equal(TimeSpan.FromHours(2), Framework.GetInstance<ServerTime>().SkipTimeForDebug);
        Assert.Equal("Server:" + Framework.GetInstance<Mirlix.Data.Models.ConfigurationService>().GetServerUrl(), Panel.serverAddress!.Value);
        var shown = DateTime.ParseExact(Panel.localTime!.Value, "G", System.Globalization.CultureInfo.InvariantCulture);
        // The shown time is ahead by the two skipped hours plus whatever time passes until the
        // panel refreshes; two seconds are allowed for that.
        Assert.InRange(shown - before, TimeSpan.FromHours(2), TimeSpan.FromHours(2) + TimeSpan.FromSeconds(2));
        Assert.Equal("0", Panel.playerId!.Value);
    }

    [Fact]
    public void The_log_view_captures_each_line_once_however_often_it_is_shown_and_hidden()
    {
        OpenPanel();
        // Three calls show, hide and show the log view again, which leaves it open. If each
        // showing added another log listener, the line below would be captured twice.
        Panel.OnTestLogging();
        Panel.OnTestLogging();
        Panel.OnTestLogging();

        EngineLog.Log("captured line");
        // An exception reaches the host's log but is left out of the panel's, as the exact
        // comparison with ShownLog proves.
        EngineLog.Exception(new InvalidOperationException("not on the panel"));
        Host.Step();

        Assert.True(Panel.detailsView!.ActiveSelf);
        Assert.Equal("captured line\n", Panel.ShownLog);
        Assert.Equal(Panel.ShownLog, Panel.ReportedLog);
        Assert.True(Host.Log.Contains("captured line"));
        Assert.True(Host.Log.Contains("not on the panel"));
        Assert.Contains("captured line", Panel.detailsView.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// The length is tested before a new line is appended, not after. At 15000 nothing is cut, and
    /// "next" plus its line break makes 15005; at 15001 the text is first cut to 14000 and ends up
    /// at 14005.
    /// </summary>
    [Theory]
    [InlineData(15000, 15000)]
    [InlineData(15001, 14000)]
    public void The_log_is_cut_back_to_its_first_14000_characters_once_it_grows_past_15000(int length, int kept)
    {
        OpenPanel();
        Panel.OnTestLogging();
        // The panel adds a line break to each captured line, so one character fewer gives exactly
        // the wanted length: 14999 letters and the break make 15000.
        var start = new string('a', length - 1);
        EngineLog.Log(start);

        EngineLog.Log("next");

        Assert.Equal(kept + "next\n".Length, Panel.ShownLog.Length);
        // When nothing is cut, kept (15000) is one more than the length of start (14999), so the
        // smaller of the two keeps the slice in range.
        Assert.StartsWith(start[..Math.Min(kept, start.Length)], Panel.ShownLog);
        Assert.EndsWith("next\n", Panel.ShownLog);
        Assert.Equal(Panel.ShownLog, Panel.ReportedLog);
    }

    [Fact]
    public void The_mail_link_escapes_spaces_as_percent_20_and_does_not_log_the_device_log()
    {
        // Capturing begins here although the panel itself was never opened.
        Panel.OnTestLogging();
        EngineLog.Log("secret line of the device log");
        Panel.defaultAdminEmail = "qa.team+mirlix@studio.example";
        AppPlatform.ProductName = "Mirlix Vestra";

        Panel.ReportLog();

        var url = Assert.Single(AppPlatform.OpenedUrls);
        Assert.StartsWith("mailto:qa.team%2Bmirlix@studio.example?subject=Mirlix%20Vestra%20-%20Device%20log&body=Please%20Enter", url);
        // A plus sign may be read as a space by some mail programs, so the one in the address must
        // appear as %2B and the spaces as %20.
        Assert.DoesNotContain("+", url);
        Assert.Contains("secret%20line%20of%20the%20device%20log", url);
        var reported = Host.Log.Entries.Single(e => e.Message.StartsWith("DebugPanel:", StringComparison.Ordinal));
        Assert.DoesNotContain("secret line", reported.Message);
        Assert.DoesNotContain("sent", reported.Message);
        Assert.Contains("opened a mail link to qa.team+mirlix@studio.example", reported.Message);
        // The captured line is still there only once, so reporting the log did not write its text
        // back into it.
        Assert.Single(Panel.ShownLog.Split('\n'), l => l.Contains("secret line", StringComparison.Ordinal));
    }

    /// <summary>
    /// Blanks around the address are trimmed. Text that could add a recipient or a mail field (a
    /// comma, ? or &amp;), a display name, an inner space, a domain without a dot and empty text
    /// all give null.
    /// </summary>
    [Theory]
    [InlineData("admin@studio.example", "admin@studio.example")]
    [InlineData("  admin@studio.example ", "admin@studio.example")]
    [InlineData("admin@studio.example,spy@else.example", null)]
    [InlineData("admin@studio.example?cc=spy@else.example", null)]
    [InlineData("admin@studio.example&body=x", null)]
    [InlineData("Admin <admin@studio.example>", null)]
    [InlineData("admin @studio.example", null)]
    [InlineData("admin@localhost", null)]
    [InlineData("", null)]
    public void Only_one_plain_mailbox_is_accepted_as_the_admin_address(string text, string? mailbox)
    {
        Assert.Equal(mailbox, DebugPanel.Mailbox(text));
    }

    [Fact]
    public void Without_a_valid_mailbox_nothing_is_opened()
    {
        // Two addresses do not pass as one mailbox, so ReportLog writes a log entry instead of
        // opening a link.
        Panel.defaultAdminEmail = "a@b.example;c@d.example";

        Panel.ReportLog();

        Assert.Empty(AppPlatform.OpenedUrls);
        Assert.True(Host.Log.Contains("no valid admin mailbox"));
    }

    [Fact]
    public void The_panel_switches_the_player_only_in_a_development_build()
    {
        // Invoking the input field's own event also checks that it is wired to the panel. The text
        // is taken as typed, blanks included.
        Panel.playerIdToSwitch!.OnEndEdit.Invoke(" 42 ");
        Assert.Equal(" 42 ", Framework.GetInstance<PlayerInfoService>().PlayerId);

        // The flag is read at each submission, so changing it after the panel was made is enough
        // to refuse "77" and keep the former player.
        AppPlatform.IsDevelopmentBuild = false;
        Panel.OnSubmitNewPlayerId("77");

        Assert.Equal(" 42 ", Framework.GetInstance<PlayerInfoService>().PlayerId);
        Assert.True(Host.Log.Contains("switching the player is only allowed in development builds"));
    }

    [Fact]
    public void A_debug_canvas_made_in_a_release_build_removes_itself()
    {
        // Must be set before the copy is made; the canvas from the start-up was created while the
        // flag was still on.
        AppPlatform.IsDevelopmentBuild = false;

        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>(InitCommand.DebugCanvasPath)!);
        Host.Step();

        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Fake_offline_follows_the_toggle_and_the_panel_shows_the_flag()
    {
        OpenPanel();
        // Setting the toggle raises its change event, which carries the value on to NetworkCheck.
        Panel.fakeNoNetworkToggle!.IsOn = true;
        Assert.True(Framework.GetInstance<NetworkCheck>().IsFakingNoConnection());

        // Here the change starts at the panel, and the toggle has to follow it.
        Panel.ToggleFakeNoConnection();
        Assert.False(Panel.fakeNoNetworkToggle.IsOn);
    }

    [Fact]
    public void See_through_makes_the_log_ignore_the_pointer_and_disables_its_buttons_until_toggled_back()
    {
        Panel.TransparencyToggle();
        Assert.False(Panel.SendEmailBttn!.Interactable);
        Assert.False(Panel.ClearLogBttn!.Interactable);
        Assert.Equal(0f, Panel.debugViewBackground!.Color.A);

        // The second call returns the background from alpha 0 to 1 and makes the mail button
        // usable again.
        Panel.TransparencyToggle();
        Assert.True(Panel.SendEmailBttn.Interactable);
        Assert.Equal(1f, Panel.debugViewBackground.Color.A);
    }

    [Fact]
    public void The_restart_button_sends_the_publishing_restart_signal()
    {
        var restarts = 0;
        Framework.GetInstance<WexaRestartAppSignal>().AddListener(() => restarts++);

        Panel.RestartApp();

        Assert.Equal(1, restarts);
    }

    [Fact]
    public void The_frame_rate_reads_30_at_a_steady_30_frames_a_second()
    {
        var text = new SceneObject("fps").AddComponent<Text>();
        // The counter writes to the Text on its own object, so it is added beside it.
        text.SceneObject.AddComponent<FpsCounterTxt>();

        Host.StepSeconds(1.1f);
        Assert.Equal("30.00 FPS", text.Value);

        // The host goes on stepping frames, but scaled time stands still, and the counter then
        // reads zero instead of dividing by no elapsed time.
        Time.TimeScale = 0f;
        Host.StepSeconds(1.1f);
        Assert.Equal("0.00 FPS", text.Value);
    }
}
