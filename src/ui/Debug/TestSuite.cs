using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.UI.Debug;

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
