/*
 * Checks how two services come out of injection: the routine runner from a small binder built by
 * hand, and the popup handle from the started kernel. The constructor loads the shipped content
 * before starting the kernel.
 */
using Mirlix.Foundation.Tasks;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class BindingRowInjectionTests : KernelFixture
{
    public BindingRowInjectionTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Fact]
    public void The_routine_runner_row_attaches_its_host_at_injection_not_at_the_first_routine()
    {
        var binder = new InjectionBinder();
        var root = new SceneObject("context root");
        binder.Bind<SceneObject>().ToValue(root);
        binder.Bind<IRoutineRunner>().To<RoutineRunner>().ToSingleton();

        var runner = Assert.IsType<RoutineRunner>(binder.GetInstance<IRoutineRunner>());

        // Asserted before any routine starts, so a runner that attached its component lazily would
        // fail here.
        Assert.NotNull(runner.Behaviour);
        Assert.Same(runner.Behaviour, root.GetComponent<RoutineRunnerBehaviour>());
        runner.StartRoutine(Empty());
        // Starting a routine must reuse the attached component; a second one on the root would
        // fail this.
        Assert.Single(root.GetComponents<RoutineRunnerBehaviour>());
    }

    private static System.Collections.IEnumerator Empty()
    {
        yield break;
    }

    [Fact]
    public void The_popup_handle_row_can_be_injected_and_yields_a_new_handle_each_time()
    {
        var first = Assert.IsType<PopupHandle>(Framework.GetInstance<IPopupHandle>());
        var second = Framework.GetInstance<IPopupHandle>();

        Assert.NotSame(first, second);
        // A new handle has its services injected but no location yet.
        Assert.Null(first.Location);
        Assert.NotNull(first.routineRunner);
        Assert.NotNull(first.locationManager);
    }
}
