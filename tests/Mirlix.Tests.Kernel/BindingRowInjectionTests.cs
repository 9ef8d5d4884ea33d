/*
 * Checks that particular binding rows give objects whose own dependencies are already set when the
 * binder hands them out. The routine runner is tested on a small separate binder, while the popup
 * handle and the publishing seams are looked up in the kernel that the constructor starts. The
 * seam test also calls one service and follows the call into the log.
 */
using Mirlix.Composition;
using Mirlix.Foundation.Tasks;
using Mirlix.Publishing;
using Mirlix.Publishing.Popups;
using Mirlix.Scenes;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Services;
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
        // A fresh binder holding just the two rows below keeps the started kernel's own runner out
        // of the test.
        var binder = new InjectionBinder();
        var root = new SceneObject("context root");
        binder.Bind<SceneObject>().ToValue(root);
        binder.Bind<IRoutineRunner>().To<RoutineRunner>().ToSingleton();

        var runner = Assert.IsType<RoutineRunner>(binder.GetInstance<IRoutineRunner>());

        // Read before any routine is started, so the behaviour can only have been attached by the
        // injection.
        Assert.NotNull(runner.Behaviour);
        Assert.Same(runner.Behaviour, root.GetComponent<RoutineRunnerBehaviour>());
        runner.StartRoutine(Empty());
        // Starting a routine must reuse the attached behaviour; a second one on the root would
        // fail here.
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
        // A new handle has no location yet, though its injected services are already present.
        Assert.Null(first.Location);
        Assert.NotNull(first.routineRunner);
        Assert.NotNull(first.locationManager);
    }

    [Fact]
    public void The_lower_layers_seams_reach_the_publishing_services_bound_at_their_injection()
    {
        var breadcrumbs = Assert.IsType<CrashToolsBreadcrumbs>(Framework.GetInstance<ISceneBreadcrumbs>());
        var backKey = Assert.IsType<SdkBackKeyFirst>(Game.GetInstance<IBackKeyFirst>());

        Assert.Same(Framework.GetInstance<ICrashTools>(), breadcrumbs.crashTools);
        Assert.Same(Framework.GetInstance<IWexaCoreServices>(), backKey.wexaCoreServices);
        // The scene's back button component holds the seam, and the seam in turn holds the SDK
        // services, so both links are checked by exact type.
        var service = Assert.IsType<SdkBackKeyFirst>(SceneObject.FindFirst<BackButtonService>()!.wexaCoreServices);
        Assert.IsType<WExaCoreServices>(service.wexaCoreServices);

        breadcrumbs.LeaveBreadcrumb("a step");
        Assert.True(Host.Log.Contains("NullWexaCrashTools.AddBreadCrumb: a step"));
    }
}
