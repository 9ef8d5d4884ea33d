/*
 * Turns a suite's list of test cases into clickable rows and routes each outcome back to the row
 * that started it. SetData only stores the suite; the first LoadTestCaseViews call reads it, so
 * the data has to arrive before that call. Each row is then instantiated, placed and wired, and a
 * click leads through OnTestClicked to HandleTestResult, which failed preconditions and finished
 * tests share.
 */
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Debug;

/// <summary>
/// The modal view of a test suite: one row per test. Pressing a row's button checks the test's preconditions (the
/// first that fails shows CannotArrange with its text) and otherwise runs the test, whose result colours the row
/// and replaces its details when it brings any. A late result of an earlier run still updates its row.
/// </summary>
public class TestSuiteView : BaseModalView, IModalDataReceiver<TestSuite>
{
    public const string RowTemplatePath = "Debug/TestSuites/DebugTest";

    public static readonly Color SuccessColor = Color.FromBytes(96, 196, 128);
    public static readonly Color FailureColor = Color.FromBytes(232, 86, 96);
    public static readonly Color CannotArrangeColor = Color.FromBytes(214, 92, 214);
    public static readonly Color InconclusiveColor = Color.FromBytes(246, 206, 72);

    public SceneObject? layout;
    public Button? closeButton;

    private TestSuite? _testSuite;
    private bool _rowsBuilt;

    public TestSuite? Suite => _testSuite;

    public void SetData(TestSuite data) => _testSuite = data;

    protected override void OnModalOpenComplete()
    {
        base.OnModalOpenComplete();
        LoadTestCaseViews();
    }

    /// <summary>Builds the rows, once per view.</summary>
    public void LoadTestCaseViews()
    {
        // Both the debug panel and OnModalOpenComplete call this method; without the guard the
        // second call would duplicate the rows and the close listener.
        if (_rowsBuilt)
        {
            return;
        }

        // Set before the suite and template are checked, so a first call that finds either missing
        // still counts, and later calls build nothing.
        _rowsBuilt = true;
        closeButton?.OnClick.AddListener(() => _appModalView?.Close());
        if (_testSuite is null || Norvane.Engine.Resources.Load<SceneObject>(RowTemplatePath) is not { } template)
        {
            return;
        }

        foreach (var test in _testSuite.tests)
        {
            var row = Instantiate(template);
            PlaceInLayout(row);
            SetupTest(test, row);
        }
    }

    public void PlaceInLayout(SceneObject row)
    {
        if (layout is not null)
        {
            row.SetParent(layout, keepWorld: true);
        }

        // Parenting with keepWorld adjusts the local transform to preserve the world pose, so
        // rotation, depth and scale are reset here; X and Y stay as they are.
        row.LocalEulerAngles = System.Numerics.Vector3.Zero;
        row.LocalPosition = row.LocalPosition with { Z = 0f };
        row.LocalScale = System.Numerics.Vector3.One;
    }

    public void SetupTest(TestCase test, SceneObject row)
    {
        if (row.GetComponent<TestCaseView>() is not { } view)
        {
            return;
        }

        view.ActButton?.OnClick.AddListener(() => OnTestClicked(test, row));
        if (view.ActButton?.SceneObject.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Value = test.Description;
        }

        if (view.details is not null)
        {
            view.details.Value = test.Details;
        }
    }

    public void OnTestClicked(TestCase test, SceneObject row)
    {
        var view = row.GetComponent<TestCaseView>();
        foreach (var precondition in test.preconditions)
        {
            // Conditions are evaluated anew on each click, in list order; a null condition counts
            // as met.
            if (precondition.preCondition is { } condition && !condition())
            {
                HandleTestResult(TestCaseResult.Create(TestCaseResultCode.CannotArrange, precondition.notMetDetails), test, view);
                return;
            }
        }

        // The callback captures this row's view, so a result that arrives later still finds its
        // own row.
        test.Test?.Invoke(result => HandleTestResult(result, test, view));
    }

    public void HandleTestResult(TestCaseResult result, TestCase test, TestCaseView? rowView)
    {
        // A test may report after the modal has closed and its row is destroyed; such a result is
        // dropped.
        if (rowView is null || !rowView.IsAlive)
        {
            return;
        }

        if (rowView.resultImage is { } image)
        {
            // A code outside the four known ones keeps the current colour.
            image.Color = result.Result switch
            {
                TestCaseResultCode.Success => SuccessColor,
                TestCaseResultCode.Failure => FailureColor,
                TestCaseResultCode.CannotArrange => CannotArrangeColor,
                TestCaseResultCode.Inconclusive => InconclusiveColor,
                _ => image.Color,
            };
        }

        if (!string.IsNullOrEmpty(result.Details) && rowView.details is not null)
        {
            rowView.details.Value = result.Details;
        }
    }
}
