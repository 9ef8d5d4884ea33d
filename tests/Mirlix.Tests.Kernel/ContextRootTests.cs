/*
 * Checks the two context roots of a running kernel: which destroy signal each one sends, and the
 * state they are in after start-up. The constructor starts a new kernel for each test, because
 * destroying a root would spoil a shared one.
 */
using Mirlix.Composition;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Signals;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Kernel;

/// <summary>The context roots of a kernel started for each test: these tests change what they look at.</summary>
public class ContextRootTests : KernelFixture
{
    public ContextRootTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Fact]
    public void Destroying_a_root_dispatches_only_its_own_context_destroy_signal()
    {
        var heard = new List<string>();
        Framework.GetInstance<OnDestroySignal>().AddListener(() => heard.Add("framework"));
        Game.GetInstance<OnDestroySignal>().AddListener(() => heard.Add("game"));
        var root = Root;

        EngineObject.DestroyNow(root.GameRoot!);
        // Compared between the two removals, so a framework signal sent too early would show here.
        Assert.Equal(["game"], heard);
        EngineObject.DestroyNow(root);
        Assert.Equal(["game", "framework"], heard);
        // Removing the framework root must also clear the static reference to the first context.
        Assert.Null(Context.FirstContext);
    }

    [Fact]
    public void The_context_root_initialises_at_once_and_stands_at_stage_one()
    {
        var root = Root;

        // A single Handle call has to finish the initializer, so the root needs no further frames.
        Assert.Equal(TaskEnding.Done, root.GetInitializer(GameApplication.Instance!.ModuleContainer)!.Handle());
        Assert.Equal(1, root.Stage);
        Assert.Same(root.MainContext, root.context);
        Assert.Same(root.SceneObject, root.GameRoot!.SceneObject.Parent);
    }
}
