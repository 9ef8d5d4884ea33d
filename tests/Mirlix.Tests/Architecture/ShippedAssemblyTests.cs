using System.Reflection;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>What the game ships holds none of the tests' helpers: the headless test host, the loopback server, the
/// scripted video streams and the odd-file maker live in a test-support assembly that only tests reference.</summary>
public class ShippedAssemblyTests
{
    private const string TestSupport = "Norvane.Engine.Testing";

    public static TheoryData<string> Shipped() => new()
    {
        typeof(Norvane.Engine.GameLoop).Assembly.GetName().Name!,
        typeof(Norvane.Injection.Context).Assembly.GetName().Name!,
        typeof(Norvane.Desktop.DesktopHost).Assembly.GetName().Name!,
        typeof(Mirlix.Kernel.Application.GameApplication).Assembly.GetName().Name!,
        typeof(Mirlix.Content.GameContent).Assembly.GetName().Name!,
        "MirlixVestra",
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_assembly_neither_holds_nor_references_the_test_helpers(string name)
    {
        var assembly = Assembly.Load(name);
        Assert.DoesNotContain(assembly.GetReferencedAssemblies(), reference => reference.Name == TestSupport);
        Assert.DoesNotContain(assembly.GetTypes(), type => type.Namespace == TestSupport || type.Namespace?.StartsWith(TestSupport + ".", StringComparison.Ordinal) == true);
    }
}
