using Mirlix.UI.Lists;
using Mirlix.UI.Sound;

namespace Mirlix.UI.Debug;

/// <summary>
/// The test suites the debug panel opens by name. The composition root registers each subsystem's suites, so the
/// panel names none of them.
/// </summary>
public class DebugTestSuites
{
    private readonly List<(string Name, Func<TestSuite> Make)> _suites = new();

    /// <summary>The suite names in the order they were registered.</summary>
    public IEnumerable<string> Names => _suites.Select(suite => suite.Name);

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/>; a later registration of the same
    /// name takes its place.</summary>
    public void Add<T>(string name)
        where T : TestSuite, new()
    {
        _suites.RemoveAll(suite => suite.Name == name);
        _suites.Add((name, () => new T()));
    }

    /// <summary>A new, not yet injected suite of that name, or none for a name nobody registered.</summary>
    public TestSuite? Make(string name)
    {
        foreach (var suite in _suites)
        {
            if (suite.Name == name)
            {
                return suite.Make();
            }
        }

        return null;
    }
}
