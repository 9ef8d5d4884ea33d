using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI;

public enum TestCaseResultCode
{
    Success = 0,
    Failure = 1,
    CannotArrange = 2,
    Inconclusive = 3,
}

/// <summary>What a test reports: a code and details shown on its row.</summary>
public class TestCaseResult
{
    public TestCaseResult(TestCaseResultCode result, string details)
    {
        Result = result;
        Details = details;
    }

    public TestCaseResultCode Result { get; }

    public string Details { get; }

    public static TestCaseResult Create(TestCaseResultCode code, string details) => new(code, details);

    /// <summary>Success with the success details when the condition holds, else Failure with the failure details.</summary>
    public static TestCaseResult CreateFromCondition(bool success, string successDetails, string failureDetails) =>
        success ? new(TestCaseResultCode.Success, successDetails) : new(TestCaseResultCode.Failure, failureDetails);
}

/// <summary>A test's work: it calls the callback once with its result, at once or later.</summary>
public delegate void TestAction(Action<TestCaseResult> onResult);

/// <summary>A condition checked before a test runs, with the text shown when it does not hold.</summary>
public struct TestPrecondition
{
    public Func<bool> preCondition;
    public string notMetDetails;

    public static TestPrecondition Create(Func<bool> condition, string notMetDetails) =>
        new() { preCondition = condition, notMetDetails = notMetDetails };
}

/// <summary>One manual check: its button label, its details line, its preconditions and its action.</summary>
public class TestCase
{
    public TestAction? Test;
    public string Description = "";
    public string Details = "";
    public List<TestPrecondition> preconditions = new();
}

/// <summary>
/// The base of every in-app test suite: an ordered list of test cases that a subclass fills in its
/// post-construction step, with the services it tests injected. The debug panel makes a suite, injects it and
/// shows it.
/// </summary>
public class TestSuite
{
    [Inject]
    public InjectionBinder injector = null!;

    [Inject]
    public ILogger logger = null!;

    public List<TestCase> tests = new();

    /// <summary>Adds a new test case made by the injector with the given preconditions (none when none given).</summary>
    public void AddTest(TestAction action, string description, string details, List<TestPrecondition>? preconditions)
    {
        var test = injector is not null ? injector.GetInstance<TestCase>() : new TestCase();
        test.Test = action;
        test.Description = description;
        test.Details = details;
        test.preconditions = preconditions ?? new List<TestPrecondition>();
        tests.Add(test);
    }

    /// <summary>Adds a test with one precondition whose answer is fixed now.</summary>
    public void AddTest(TestAction action, string description, string details, bool isPreconditionMet, string preconditionDescription)
    {
        var met = isPreconditionMet;
        AddTest(action, description, details, [TestPrecondition.Create(() => met, preconditionDescription)]);
    }

    public void AddTest(TestCase test) => tests.Add(test);
}

/// <summary>One row of a suite view: the act button with its label, the result image and the details text.</summary>
public class TestCaseView : MainView
{
    public Button? ActButton;
    public Image? resultImage;
    public Text? details;
}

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
        if (_rowsBuilt)
        {
            return;
        }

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
            if (precondition.preCondition is { } condition && !condition())
            {
                HandleTestResult(TestCaseResult.Create(TestCaseResultCode.CannotArrange, precondition.notMetDetails), test, view);
                return;
            }
        }

        test.Test?.Invoke(result => HandleTestResult(result, test, view));
    }

    public void HandleTestResult(TestCaseResult result, TestCase test, TestCaseView? rowView)
    {
        if (rowView is null || !rowView.IsAlive)
        {
            return;
        }

        if (rowView.resultImage is { } image)
        {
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
