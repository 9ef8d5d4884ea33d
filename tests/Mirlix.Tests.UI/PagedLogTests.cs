/*
 * Exercises the on-screen debug log, which groups lines into pages, filters them and copies them
 * to a text component on a timed refresh. The constructor wires a view by hand, and the tests then
 * write through the static SetText, SetWarning and SetError, which reach that view without being
 * handed it. What was written is read back through LivePage, VisibleData, the page label and the
 * text component. xUnit builds a new instance of the class for each test and disposes it
 * afterwards, so no test sees another's lines.
 */
using Mirlix.UI;
using Mirlix.UI.Debug;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.UI;

public class PagedLogTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly DebugLoadingView _view;
    private readonly Text _page;
    private readonly SceneObject _left;
    private readonly SceneObject _panel;

    public PagedLogTests()
    {
        var node = new SceneObject("log");
        // The node stays inactive until all references are assigned, so whatever the view does on
        // activation finds its panel, texts and paging controls in place.
        node.SetActive(false);
        _view = node.AddComponent<DebugLoadingView>();
        _panel = Child(node, "panel");
        _view.debugPanel = _panel;
        _view.text = Child(_panel, "text").AddComponent<Text>();
        _page = Child(node, "page").AddComponent<Text>();
        _view.currentPageText = _page;
        _left = Child(node, "left");
        _view.pageLeft = _left;
        _view.pageRight = Child(node, "right");
        node.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, false);
        return child;
    }

    private static void Lines(int count, string prefix = "line ")
    {
        for (var i = 0; i < count; i++)
        {
            DebugLoadingView.SetText(prefix + i);
        }
    }

    [Fact]
    public void The_102nd_line_starts_the_second_page_and_the_paging_controls_appear()
    {
        Assert.False(_left.ActiveSelf);
        Lines(101);
        Assert.Equal(1, _view.PageCount);

        DebugLoadingView.SetText("line 101");

        Assert.Equal(2, _view.PageCount);
        Assert.Equal("2/2", _page.Value);
        Assert.True(_left.ActiveSelf);
        Assert.Single(_view.LivePage.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void At_most_eight_pages_are_kept_and_paging_walks_back_and_returns_to_the_live_page()
    {
        // A page holds 101 lines, so 808 lines fill eight pages and the 809th needs a ninth. The
        // count stays at 8 because the oldest page is given up for it.
        Lines(101 * 8 + 1);
        Assert.Equal(8, _view.PageCount);
        Assert.Equal("8/8", _page.Value);
        Assert.DoesNotContain("line 0\n", _view.CurrentDebugData().ToString());

        _view.PageLeft();
        Assert.Equal("7/8", _page.Value);
        Assert.True(_view.IsPaging);
        _view.PageLeft();
        Assert.Equal("6/8", _page.Value);

        // A line that arrives while page 6 is shown must not move the reader: two steps right
        // still go from 6 to 8, which ends paging, and a third step has no effect.
        DebugLoadingView.SetText("while paging");
        _view.PageRight();
        _view.PageRight();
        Assert.Equal("8/8", _page.Value);
        Assert.False(_view.IsPaging);
        _view.PageRight();
        Assert.Equal("8/8", _page.Value);
    }

    [Fact]
    public void Lines_carry_their_time_stamp_and_only_coloured_lines_a_colour_tag()
    {
        DebugLoadingView.SetText("plain");
        DebugLoadingView.SetWarning("careful");
        DebugLoadingView.SetError("broken");
        // An empty message with a stamp would survive RemoveEmptyEntries, so the count of three
        // below shows that it was not written at all.
        DebugLoadingView.SetText("");

        var lines = _view.LivePage.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d+\.\d\d:plain$", lines[0]);
        Assert.EndsWith(":<color=#FFEB04>careful</color>", lines[1]);
        Assert.EndsWith(":<color=#FF0000>broken</color>", lines[2]);
    }

    [Theory]
    [InlineData(false, "ERR", new[] { "an error here", "Error: late" })]
    [InlineData(true, "ERR", new[] { "fine", "<color=#FFEB04>an error here</color>", "<color=#FFEB04>Error: late</color>" })]
    public void A_filter_keeps_or_highlights_the_matching_lines_whatever_their_case(bool colourMode, string filter, string[] shown)
    {
        DebugLoadingView.SetText("fine");
        DebugLoadingView.SetText("an error here");
        DebugLoadingView.SetText("Error: late");
        _view.ColorFilter = colourMode;

        _view.UpdateFilter(filter);

        var withoutStamps = System.Text.RegularExpressions.Regex.Replace(_view.VisibleData, @"\d+\.\d\d:", "");
        Assert.Equal(shown, withoutStamps.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        _view.UpdateFilter("");
        Assert.Contains("fine", _view.VisibleData);
    }

    [Fact]
    public void The_shown_text_is_rebuilt_on_the_refresh_and_only_while_the_panel_is_shown()
    {
        _host.Step();
        DebugLoadingView.SetText("first");
        _host.StepSeconds(0.6f);
        Assert.Contains("first", _view.text!.Value);

        // Hiding the panel stops the rebuild, so the text component keeps its old content although
        // the second line was logged and a refresh interval has passed.
        _view.ToggleLogPanel();
        DebugLoadingView.SetText("second");
        _host.StepSeconds(0.6f);
        Assert.DoesNotContain("second", _view.text.Value);
        Assert.False(_panel.ActiveSelf);
    }
}
