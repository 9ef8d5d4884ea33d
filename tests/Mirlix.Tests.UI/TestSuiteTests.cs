/*
 * Drives in-game test suites through the debug panel and checks what the player of a suite sees.
 * SampleSuite fills itself with tests when it is injected; a test opens it through the panel,
 * presses the buttons of its rows and compares each row's colour and text with the result its test
 * reported. The remaining tests cover empty suites, suites opened as modals, the suites of the
 * neighbouring modules and the panel buttons that open them by name. The fixture supplies the
 * running kernel, the host and the modal manager.
 */
using Mirlix.Economy;
using Mirlix.Social;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.UI;

/// <summary>A suite of four tests: one that passes at once, one whose result comes later, one stopped by its
/// first failing precondition, one added with a fixed precondition.</summary>
public class SampleSuite : TestSuite
{
    /// <summary>
    /// Holds the answer callback of the "Later" test. It is null until that row is pressed, so a
    /// caller must press the row before invoking it.
    /// </summary>
    public static Action<TestCaseResult>? Later;

    [PostConstruct]
    public void Init()
    {
        AddTest(done => done(TestCaseResult.CreateFromCondition(true, "all good", "bad")), "Passes", "passes at once", null);
        AddTest(done => Later = done, "Later", "answers later", null);
        // Preconditions are checked in list order and the first that fails gives the row its text,
        // here "second fails". The body throws, so running it despite a failed precondition would
        // not go unnoticed.
        AddTest(_ => throw new InvalidOperationException("must not run"), "Guarded", "never runs",
        [
            TestPrecondition.Create(() => true, "first holds"),
            TestPrecondition.Create(() => false, "second fails"),
            TestPrecondition.Create(() => false, "third fails too"),
        ]);
        // The result carries empty details, so the row goes on showing the test's own text, "keeps
        // its details". The fixed precondition is met, so its "not met" text stays unused.
        AddTest(done => done(TestCaseResult.Create(TestCaseResultCode.Inconclusive, "")), "Fixed", "keeps its details", true, "not met");
    }
}

public class TestSuiteTests : UiKernelFixture
{
    private DebugPanel Panel => SceneObject.Find("DebugCanvas")!.GetComponentInChildren<DebugPanel>(true)!;

    /// <summary>
    /// Reads the rows in child order, which is the order the tests were added in, so an index here
    /// matches an index in the suite.
    /// </summary>
    private static List<TestCaseView> Rows(TestSuiteView view) =>
        view.layout!.Children.Select(c => c.GetComponent<TestCaseView>()!).ToList();

    private static void Press(TestCaseView row) => row.ActButton!.OnClick.Invoke();

    [Fact]
    public void A_suite_opened_from_the_panel_lists_its_tests_and_shows_each_result_on_its_row()
    {
        var view = Panel.LoadModalWithTestSuite<SampleSuite>(DebugPanel.TestSuiteTemplatePath)!;
        var rows = Rows(view);
        Assert.Equal(["Passes", "Later", "Guarded", "Fixed"], rows.Select(r => r.ActButton!.SceneObject.GetComponentInChildren<Text>()!.Value));
        Assert.Same(Panel.SceneObject.Parent, view.SceneObject.Parent);

        // Pressing "Later" leaves it without a result, which is why its row still shows its own
        // text below while the other three already show theirs.
        foreach (var row in rows)
        {
            Press(row);
        }

        Assert.Equal(TestSuiteView.SuccessColor, rows[0].resultImage!.Color);
        Assert.Equal("all good", rows[0].details!.Value);
        Assert.Equal("answers later", rows[1].details!.Value);
        Assert.Equal(TestSuiteView.CannotArrangeColor, rows[2].resultImage!.Color);
        Assert.Equal("second fails", rows[2].details!.Value);
        Assert.Equal(TestSuiteView.InconclusiveColor, rows[3].resultImage!.Color);
        Assert.Equal("keeps its details", rows[3].details!.Value);

        // The stored callback answers after the other rows are finished, and the result must still
        // land on the row that was pressed.
        SampleSuite.Later!(TestCaseResult.Create(TestCaseResultCode.Failure, "came late"));
        Assert.Equal(TestSuiteView.FailureColor, rows[1].resultImage!.Color);
        Assert.Equal("came late", rows[1].details!.Value);
    }

    [Fact]
    public void A_fixed_unmet_precondition_always_shows_cannot_arrange_with_its_description()
    {
        var suite = Framework.GetInstance<TestSuite>();
        suite.AddTest(_ => throw new InvalidOperationException("must not run"), "Never", "", false, "switched off");
        var view = Panel.LoadModal(suite, DebugPanel.TestSuiteTemplatePath)!;
        var row = Rows(view).Single();

        // The second press shows that the fixed condition is not used up by the first: the body,
        // which throws, stays out of reach both times.
        Press(row);
        Press(row);

        Assert.Equal(TestSuiteView.CannotArrangeColor, row.resultImage!.Color);
        Assert.Equal("switched off", row.details!.Value);
    }

    [Fact]
    public void An_empty_suite_shows_no_rows_and_its_close_button_hides_it()
    {
        var view = Panel.LoadModal(Framework.GetInstance<TestSuite>(), DebugPanel.TestSuiteTemplatePath)!;
        Assert.Empty(Rows(view));

        view.closeButton!.OnClick.Invoke();
        Settle();

        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_suite_opened_as_a_modal_builds_its_rows_when_open_and_the_back_key_closes_it()
    {
        var suite = Framework.GetInstance<TestSuite>();
        suite.AddTest(done => done(TestCaseResult.Create(TestCaseResultCode.Success, "")), "One", "", null);
        Modals.Add(new AppModalHandle<TestSuite>(DebugPanel.TestSuiteTemplatePath, suite), true, false);
        Settle();
        var view = SceneObject.FindAll<TestSuiteView>().Single();
        Assert.Single(Rows(view));

        PressBack();
        Settle();

        Assert.False(Modals.IsModalPresent);
    }

    [Fact]
    public void The_neighbour_suites_fill_their_named_tests()
    {
        Assert.Equal(["Consume Energy", "Charge Energy"], Framework.Inject(new EnergyTestSuite()).tests.Select(t => t.Description));
        Assert.Equal(["Connect to Game Center", "Show Leaderboard", "Show Achievements"], Framework.Inject(new SocialTestSuite()).tests.Select(t => t.Description));
        // Two request tests have an empty description, so they are counted rather than compared by
        // name.
        Assert.Equal(2, Framework.Inject(new RequestsTestSuite()).tests.Count(t => t.Description == ""));

        var view = Panel.LoadModalWithTestSuite<Mirlix.Publishing.PublishingTestSuite>(DebugPanel.TestSuiteTemplatePath)!;
        var first = Rows(view)[0];
        Press(first);
        Assert.Equal(TestSuiteView.CannotArrangeColor, first.resultImage!.Color);
    }

    [Theory]
    [InlineData("Requests", typeof(RequestsTestSuite))]
    [InlineData("Events", typeof(EventsTestSuite))]
    [InlineData("Energy", typeof(EnergyTestSuite))]
    [InlineData("Teams", typeof(TeamsTestSuite))]
    [InlineData("Publishing", typeof(Mirlix.Publishing.PublishingTestSuite))]
    [InlineData("Social", typeof(SocialTestSuite))]
    [InlineData("Store", typeof(StoreTestSuite))]
    public void Each_suite_button_of_the_panel_opens_the_suite_registered_under_its_name(string name, Type suite)
    {
        // Button objects are named "Suite" plus the registered name, for example "SuiteEnergy".
        // Single fails the test if a name is missing or used twice.
        var button = Panel.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "Suite" + name);

        button.OnClick.Invoke();

        var view = SceneObject.FindAll<TestSuiteView>().Single();
        Assert.IsType(suite, view.Suite);
        // The count comes from the suite itself, so adding a test to a suite does not break this
        // check as long as it gets a row.
        Assert.Equal(view.Suite!.tests.Count, Rows(view).Count);
    }

    [Fact]
    public void A_suite_name_nobody_registered_opens_nothing_with_a_warning()
    {
        Assert.Null(Panel.OnTestSuite("Weather"));

        Assert.Empty(SceneObject.FindAll<TestSuiteView>());
        Assert.True(Host.Log.Contains("DebugPanel: no test suite named Weather"));
    }
}
