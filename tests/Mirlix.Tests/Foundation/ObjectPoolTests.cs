/*
 * Pins down how a scene object pool hands out, takes back and destroys instances made from a
 * template or from a path that resolves to one. The fixture's constructor puts the pool on an
 * object of its own, and each test moves instances through Allocate, Release, AddToPool and the
 * removal calls. Results are read from parentage, active state and the pool's two queries:
 * IsInPool asks about a template or path, IsInstanceAllocated about a single instance. Tests that
 * expect destruction call Host.Step before they look at IsAlive.
 */
using System.Numerics;
using Mirlix.Foundation.Pool;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class ObjectPoolTests : TaskFixture
{
    private readonly ObjectPool _pool;
    private readonly SceneObject _template = SceneObject.CreateTemplate("Card");

    public ObjectPoolTests()
    {
        var app = new SceneObject("App");
        // The offset separates world from local coordinates: a placement of (1, 2, 3) wrongly
        // applied as local would end up at (11, 2, 3).
        app.Position = new Vector3(10f, 0f, 0f);
        _pool = app.AddComponent<ObjectPool>();
    }

    [Fact]
    public void Allocating_from_an_empty_pool_instantiates_under_the_pool_and_creates_the_free_list()
    {
        Assert.False(_pool.IsInPool(_template));
        var card = _pool.Allocate(_template);

        Assert.True(card.ActiveSelf);
        Assert.Same(_pool.SceneObject, card.Parent);
        // True although the sole instance is handed out, so this reports that a free list exists,
        // not that it holds anything.
        Assert.True(_pool.IsInPool(_template));
        Assert.True(_pool.IsInstanceAllocated(card));
        Assert.False(card.IsTemplate);
    }

    [Fact]
    public void Reuse_is_first_in_first_out()
    {
        var a1 = _pool.Allocate(_template);
        var a2 = _pool.Allocate(_template);
        // Detached on purpose, to show that Release puts the instance back under the pool.
        a1.SetParent(null);
        _pool.Release(a1);
        _pool.Release(a2);

        Assert.False(a1.ActiveSelf);
        Assert.Same(_pool.SceneObject, a1.Parent);
        Assert.Same(a1, _pool.Allocate(_template));
        Assert.Same(a2, _pool.Allocate(_template));
        // Both released instances are out again by now, so the pool has to build a third.
        Assert.NotSame(a1, _pool.Allocate(_template));
    }

    /// <summary>
    /// The first release puts the card in the free list and the second finds it there. It must
    /// leave the list as it is destroyed, or the next Allocate would hand out a dead object.
    /// </summary>
    [Fact]
    public void A_second_release_destroys_the_instance_and_takes_it_out_of_the_free_list()
    {
        var card = _pool.Allocate(_template);
        _pool.Release(card);
        _pool.Release(card);
        Host.Step();

        Assert.False(card.IsAlive);
        Assert.NotSame(card, _pool.Allocate(_template));
    }

    [Fact]
    public void Releasing_a_foreign_object_destroys_it()
    {
        var stranger = new SceneObject("stranger");
        _pool.Release(stranger);
        Host.Step();
        Assert.False(stranger.IsAlive);
        Assert.False(_pool.IsInPool(_template));
    }

    [Fact]
    public void AddToPool_leaves_inactive_instances_and_none_handed_out()
    {
        _pool.AddToPool(_template, 3);
        var children = _pool.SceneObject.Children;
        Assert.Equal(3, children.Count);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.All(children, c => Assert.False(_pool.IsInstanceAllocated(c)));
        // Free instances leave in the order they were added, so the first child comes out first.
        Assert.Same(children[0], _pool.Allocate(_template));

        var other = SceneObject.CreateTemplate("Other");
        // Adding zero instances creates no free list, so the template stays unknown to the pool.
        _pool.AddToPool(other, 0);
        Assert.False(_pool.IsInPool(other));
    }

    [Fact]
    public void Allocating_at_a_placement_puts_new_and_reused_instances_at_that_world_position()
    {
        var where = new Vector3(1f, 2f, 3f);
        var fresh = _pool.Allocate(_template, where, Quaternion.Identity);
        Assert.Equal(where, fresh.Position);
        _pool.Release(fresh);

        // The negated position differs from the earlier one, so a reused instance that kept its
        // old place would fail. The reused position is compared with a small tolerance, the fresh
        // one exactly.
        var reused = _pool.Allocate(_template, -where, Quaternion.Identity);
        Assert.Same(fresh, reused);
        Assert.True(Vector3.Distance(-where, reused.Position) < 1e-4f);
    }

    [Fact]
    public void RemoveFromPool_forgets_handed_out_instances_which_a_later_release_destroys()
    {
        var out1 = _pool.Allocate(_template);
        _pool.AddToPool(_template, 1);
        // The handed-out instance is still active, which leaves the one added by AddToPool as the
        // single inactive child.
        var free = _pool.SceneObject.Children.Single(c => !c.ActiveSelf);

        _pool.RemoveFromPool(_template);
        Host.Step();

        Assert.True(out1.IsAlive);
        Assert.False(free.IsAlive);
        Assert.False(_pool.IsInPool(_template));
        // The pool no longer knows this instance, so it is treated like a foreign object and
        // destroyed instead of being kept.
        _pool.Release(out1);
        Host.Step();
        Assert.False(out1.IsAlive);
    }

    [Fact]
    public void Paths_resolve_once_through_the_resolver_and_are_known_only_once_resolved()
    {
        var lookups = 0;
        _pool.TemplateResolver = path => { lookups++; return path == "UI/Card" ? _template : null; };
        _pool.Allocate(_template);
        // Using the template directly does not make its path known, even though the resolver would
        // map one to the other.
        Assert.False(_pool.IsInPool("UI/Card"));

        var card = _pool.Allocate("UI/Card");
        _pool.Allocate("UI/Card");
        Assert.NotNull(card);
        Assert.Equal(1, lookups);
        Assert.True(_pool.IsInPool("UI/Card"));

        // Allocate reused the path it had resolved, but AddToPool asks the resolver again, which
        // raises the count from 1 to 2. Removing by path then drops the template's free list as
        // well as the path.
        _pool.AddToPool("UI/Card", 1);
        Assert.Equal(2, lookups);

        _pool.RemoveFromPool("UI/Card");
        Assert.False(_pool.IsInPool("UI/Card"));
        Assert.False(_pool.IsInPool(_template));
    }

    [Fact]
    public void Templates_by_path_default_to_the_engine_resources()
    {
        Resources.Register("Views/Card", _template);
        var card = _pool.Allocate("Views/Card");
        Assert.NotNull(card);
        Assert.True(_pool.IsInPool("Views/Card"));
    }

    [Fact]
    public void A_path_without_a_template_warns_answers_none_and_records_nothing()
    {
        Assert.Null(_pool.Allocate("Views/Missing"));
        _pool.AddToPool("Views/Missing", 2);

        Assert.False(_pool.IsInPool("Views/Missing"));
        Assert.Equal(0, _pool.SceneObject.ChildCount);
        // One warning comes from Allocate and one from AddToPool.
        Assert.Equal(2, Lines.Of("Warning").Count(l => l.Contains("Views/Missing", StringComparison.Ordinal)));
    }

    [Fact]
    public void RemoveFromPoolAll_destroys_free_and_handed_out_instances_and_forgets_everything()
    {
        var handed = _pool.Allocate(_template);
        _pool.AddToPool(_template, 2);
        _pool.RemoveFromPoolAll();
        Host.Step();

        Assert.False(handed.IsAlive);
        Assert.Equal(0, _pool.SceneObject.ChildCount);
        Assert.False(_pool.IsInPool(_template));
        Assert.False(_pool.IsInstanceAllocated(handed));
    }

    [Fact]
    public void DebugPrint_lists_each_template_with_its_free_count()
    {
        _pool.AddToPool(_template, 2);
        _pool.DebugPrint();
        var lines = Host.Log.Entries.Select(e => e.Message).ToArray();
        // Indexed from the end, so lines logged earlier do not matter. The 2 is the number of free
        // instances.
        Assert.Equal("============DebugPrint", lines[^2]);
        Assert.Equal("=========" + _template + " 2", lines[^1]);
    }
}
