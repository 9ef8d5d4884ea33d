/*
 * Checks the scene tree helpers: walks, searches, printed paths, lowest common ancestors, pose
 * copying, snapshots and angle clamping. Most tests work on one small tree that the constructor
 * builds, and some add further trees through the two builder methods at the end. xUnit creates a
 * new instance of the class for each test, so a test may change the tree without affecting the
 * next. The engine host is created by a field initializer, before the constructor makes any scene
 * object, and is disposed after the test.
 */
using System.Numerics;
using Mirlix.Foundation.Hierarchy;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class TreeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SceneObject _r;
    private readonly SceneObject _a;
    private readonly SceneObject _a1;
    private readonly SceneObject _b;

    public TreeTests()
    {
        // R -> (A -> A1), B
        _r = new SceneObject("R");
        _a = Child(_r, "A");
        _a1 = Child(_a, "A1");
        _b = Child(_r, "B");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// B comes before A although A was added first, while GetChildren keeps the order of adding.
    /// Code that needs siblings in their natural order cannot rely on these walks.
    /// </summary>
    [Fact]
    public void Subtree_walks_are_pre_order_with_the_last_sibling_first()
    {
        Assert.Equal(new[] { _r, _b, _a, _a1 }, _r.SelectSubtree());
        Assert.Equal(new[] { _r, _b, _a, _a1 }, _r.DFS());
        Assert.Equal(new[] { _a1 }, _a1.SelectSubtree());
        Assert.Equal(new[] { _a, _b }, _r.GetChildren());
    }

    [Fact]
    public void Walks_are_lazy_and_see_children_added_on_the_way()
    {
        var seen = new List<string>();
        foreach (var node in _r.SelectSubtree())
        {
            seen.Add(node.Name);
            // B1 is attached while B is the current node and is still visited next, so a node's
            // children are read only after the caller has finished with that node.
            if (node == _b)
            {
                Child(_b, "B1");
            }
        }

        Assert.Equal(new[] { "R", "B", "B1", "A", "A1" }, seen);
    }

    [Fact]
    public void Components_in_a_subtree_follow_the_walk_order()
    {
        // Components are attached in a different order from the expected one, so the result must
        // come from the walk; two on the same node keep the order in which they were added.
        var onA1 = _a1.AddComponent<Marker>();
        var onR = _r.AddComponent<Marker>();
        var onB1 = _b.AddComponent<Marker>();
        var onB2 = _b.AddComponent<Marker>();

        Assert.Equal(new Component[] { onR, onB1, onB2, onA1 }, _r.GetComponentnsInSubtree(typeof(Marker)));
        Assert.Empty(_r.GetComponentnsInSubtree(typeof(OtherMarker)));
    }

    [Fact]
    public void FindNode_and_GetRoot()
    {
        Assert.Same(_a1, _r.FindNode("A1", true));
        Assert.Same(_r, _r.FindNode("R", false));
        // With false only the starting node itself is tested, so even its direct child A is not
        // found.
        Assert.Null(_r.FindNode("A", false));
        Assert.Null(_r.FindNode("Z", true));
        Assert.Same(_r, _a1.GetRoot());
        Assert.Same(_r, _r.GetRoot());
    }

    /// <summary>
    /// Only the chain of ancestors is printed, root first, so the sibling B is missing from the
    /// text. Every line ends in a newline, the last included.
    /// </summary>
    [Fact]
    public void GetPath_indents_each_level_by_a_tab()
    {
        Assert.Equal("R\n\tA\n\t\tA1\n", _a1.GetPath());
        Assert.Equal("R\n", _r.GetPath());
    }

    [Fact]
    public void Euler_tour_and_lowest_common_ancestors()
    {
        var simple = new SceneObject("S");
        var sa = Child(simple, "SA");
        var sb = Child(simple, "SB");
        // A node is listed on entry and again after each child returns, which gives 2n - 1
        // entries: five for these three nodes.
        Assert.Equal(new[] { simple, sa, simple, sb, simple }, TreeUtils.GetEulerianPath(simple));

        var finder = new LCAFinder(_r);
        Assert.Equal(new[] { _r, _a, _a1, _a, _r, _b, _r }, finder.EulerianPath);
        // In the tour above, A1 stands at index 2 and B at index 5, and the shallowest node
        // between them is R at index 4.
        Assert.Same(_r, finder.FindLCA(_a1, _b));
        Assert.Same(_r, finder.FindLCA(_b, _a1));
        Assert.Same(_a, finder.FindLCA(_a, _a1));
        Assert.Same(_a, finder.FindLCA(_a1, _a));
        Assert.Same(_a, finder.FindLCA(_a, _a));
        // A node outside the finder's tree gives null instead of an exception.
        Assert.Null(finder.FindLCA(_a, sa));
    }

    [Fact]
    public void LCA_of_several_nodes_folds_in_order()
    {
        var finder = new LCAFinder(_r);
        var outsider = new SceneObject("X");
        Assert.Null(finder.FindLCA(Array.Empty<SceneObject>()));
        Assert.Same(_a1, finder.FindLCA(new[] { _a1 }));
        Assert.Same(_a, finder.FindLCA(new[] { _a1, _a }));
        Assert.Same(_r, finder.FindLCA(new[] { _a1, _a, _b }));
        // The unknown node in the middle makes the whole result null; the fold does not start
        // again from the node after it.
        Assert.Null(finder.FindLCA(new[] { _a1, outsider, _a }));
        Assert.Null(finder.FindLCA(new[] { outsider }));
    }

    /// <summary>
    /// The root's pose is copied even when the child counts differ, 2 against 3, but its children
    /// are then left alone. With equal counts children are paired by index, not by name: U1 takes
    /// the pose of S1.
    /// </summary>
    [Fact]
    public void AlignLocalTo_stops_below_nodes_whose_child_counts_differ()
    {
        var source = Tree("S", 2);
        var target = Tree("T", 3);
        target.AlignLocalTo(source);
        Assert.Equal(source.LocalPosition, target.LocalPosition);
        Assert.Equal(source.LocalScale, target.LocalScale);
        Assert.Equal(Vector3.Zero, target.GetChild(0).LocalPosition);

        var same = Tree("U", 2);
        same.AlignLocalTo(source);
        Assert.Equal(source.GetChild(1).LocalPosition, same.GetChild(1).LocalPosition);
        Assert.Equal(source.GetChild(1).LocalRotation, same.GetChild(1).LocalRotation);
    }

    [Fact]
    public void RemoveAllChildren_destroys_them_at_the_end_of_the_frame()
    {
        Assert.Same(_r, _r.RemoveAllChildren());
        // Removal only takes effect when the frame is stepped; the grandchild A1 dies along with
        // its parent.
        _host.Step();
        Assert.Equal(0, _r.ChildCount);
        Assert.False(_a1.IsAlive);
    }

    [Fact]
    public void Clone_copies_the_tree()
    {
        Assert.Null(TreeOperations.Clone(null, true));
        var copy = TreeOperations.Clone(_a, true)!;
        Assert.NotSame(_a, copy);
        Assert.Equal("A", copy.Name);
        Assert.Equal("A1", copy.GetChild(0).Name);
    }

    /// <summary>
    /// Both children are called X, and the second replaces the first in the index. The first one's
    /// subtree goes with it, so Hidden cannot be found by object or by name.
    /// </summary>
    [Fact]
    public void Snapshots_index_children_by_name_and_keep_the_later_duplicate()
    {
        var root = new SceneObject("R");
        var first = Child(root, "X");
        var hidden = Child(first, "Hidden");
        var second = Child(root, "X");
        Child(second, "Y");

        var snapshot = new TreeSnapshot(root);

        Assert.Same(second, snapshot["X"]!.Root);
        Assert.Null(snapshot["none"]);
        Assert.False(snapshot.Contains(first));
        Assert.False(snapshot.Contains(hidden));
        Assert.False(snapshot.Contains("Hidden"));
        Assert.True(snapshot.Contains(second));
        Assert.True(snapshot.Contains("Y"));
        Assert.True(snapshot.Contains(root));
        // Unlike GetPath, this format puts a space before each name.
        Assert.Equal(" R\n\t X\n\t\t Y\n", snapshot.ToString());
    }

    [Fact]
    public void Skeleton_print_visitor_and_angles()
    {
        Assert.Equal(" R\n\t A\n\t\t A1\n\t B\n", SkeletonUtils.PrintSkeleton(_r));

        var visited = new List<string>();
        // Returning false lets the visit go on, as all four nodes are reached. Siblings come in
        // the order of adding here, unlike in SelectSubtree.
        TreeVisitor.Visit(_r, n => { visited.Add(n.Name); return false; });
        Assert.Equal(new[] { "R", "A", "A1", "B" }, visited);

        var p = new TranslatedPosition(new Vector3(1, 2, 3), new Vector3(1, 0, -1));
        Assert.Equal(new Vector3(2, 2, 2), p.FinalPosition);
    }

    /// <summary>
    /// Whole turns are taken off until the angle lies between -360 and 360, both ends allowed. So
    /// 720 stops at 360 rather than 0, and -1085 plus three turns gives -5.
    /// </summary>
    [Theory]
    [InlineData(725f, 5f)]
    [InlineData(720f, 360f)]
    [InlineData(360f, 360f)]
    [InlineData(-370f, -10f)]
    [InlineData(-360f, -360f)]
    [InlineData(-1085f, -5f)]
    [InlineData(42f, 42f)]
    public void ClampDegrees_keeps_within_a_turn_either_way(float angle, float expected) =>
        Assert.Equal(expected, GeomUtils.ClampDegrees(angle));

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>
    /// Only a tree named S gets a pose of its own; any other name yields neutral transforms, so a
    /// copied value can be told apart from a default. Child i of S stands at x = i + 5, which is
    /// never zero.
    /// </summary>
    private static SceneObject Tree(string name, int children)
    {
        var root = new SceneObject(name);
        root.LocalPosition = name == "S" ? new Vector3(1, 2, 3) : Vector3.Zero;
        root.LocalScale = name == "S" ? new Vector3(2, 2, 2) : Vector3.One;
        for (var i = 0; i < children; i++)
        {
            var c = Child(root, name + i);
            if (name == "S")
            {
                c.LocalPosition = new Vector3(i + 5, 0, 0);
                c.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0, 0);
            }
        }

        return root;
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Is never attached to a node, so that a search for it must come back empty.
    /// </summary>
    private sealed class OtherMarker : Component
    {
    }
}
