namespace Norvane.Engine;

/// <summary>
/// The order in which a walk of the world meets components: the loaded scenes in turn (the kept objects last), each
/// scene's roots in order, every object's own components before its children's. Look-ups that keep their own list
/// of a component kind sort by it, so they answer in the order a full walk would.
/// </summary>
internal static class HierarchyOrder
{
    private const int StackDepth = 64;

    /// <summary>Fills <paramref name="into"/> (cleared first) with what a walk of the world finds of
    /// <paramref name="live"/> (the live components of one kind): those on live active objects that the walk reaches
    /// and that <paramref name="keep"/> keeps, in the walk's order.</summary>
    internal static void Fill<T>(List<T> live, List<T> into, Func<T, bool> keep)
        where T : Component
    {
        into.Clear();
        foreach (var c in live)
        {
            if (c.IsAlive && c.SceneObject is { IsAlive: true, ActiveInHierarchy: true } o && IsReachable(o) && keep(c))
            {
                into.Add(c);
            }
        }

        ShortLists.SortStable(into, Compare);
    }

    /// <summary>True when a walk of the world from the scenes' roots reaches the object.</summary>
    internal static bool IsReachable(SceneObject o) => SceneIndex(o.Root) >= 0;

    /// <summary>Negative when a walk meets <paramref name="a"/> before <paramref name="b"/> (both reachable).</summary>
    internal static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (ReferenceEquals(oa, ob))
        {
            return oa.ComponentList.IndexOf(a).CompareTo(oa.ComponentList.IndexOf(b));
        }

        var depthA = Depth(oa);
        var depthB = Depth(ob);
        Span<int> pathA = depthA + 2 <= StackDepth ? stackalloc int[StackDepth] : new int[depthA + 2];
        Span<int> pathB = depthB + 2 <= StackDepth ? stackalloc int[StackDepth] : new int[depthB + 2];
        Fill(oa, pathA[..(depthA + 2)]);
        Fill(ob, pathB[..(depthB + 2)]);
        var common = System.Math.Min(depthA, depthB) + 2;
        for (var i = 0; i < common; i++)
        {
            if (pathA[i] != pathB[i])
            {
                return pathA[i].CompareTo(pathB[i]);
            }
        }

        // One object holds the other: its own components come first.
        return depthA.CompareTo(depthB);
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>The scene's index (the kept objects after every loaded scene), the root's index, then each child's
    /// index on the way down to the object.</summary>
    private static void Fill(SceneObject o, Span<int> path)
    {
        var i = path.Length - 1;
        var at = o;
        while (at.Parent is { } parent)
        {
            path[i--] = parent.ChildList.IndexOf(at);
            at = parent;
        }

        path[0] = SceneIndex(at);
        path[1] = RootIndex(at);
    }

    private static int SceneIndex(SceneObject root)
    {
        var scene = root.OwnScene;
        if (scene is null || RootIndex(root) < 0)
        {
            return -1;
        }

        var scenes = World.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            if (ReferenceEquals(scenes[s], scene))
            {
                return s;
            }
        }

        return ReferenceEquals(scene, World.KeptScene) ? scenes.Count : -1;
    }

    private static int RootIndex(SceneObject root) => root.OwnScene is { } scene ? scene.IndexOfRoot(root) : -1;
}
