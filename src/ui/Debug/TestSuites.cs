using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Debug;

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

/// <summary>One row of a suite view: the act button with its label, the result image and the details text.</summary>
public class TestCaseView : MainView
{
    public Button? ActButton;
    public Image? resultImage;
    public Text? details;
}
