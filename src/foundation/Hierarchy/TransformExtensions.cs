using System.Numerics;
using System.Text;
using Norvane.Engine;

namespace Mirlix.Foundation.Hierarchy;

/// <summary>Walks, searches, prints and copies scene-object trees. Sequences are lazy and read the tree in its
/// current state at each step.</summary>
public static class TransformExtensions
{
    /// <summary>The topmost ancestor; the object itself when it has no parent.</summary>
    public static SceneObject GetRoot(this SceneObject node) => node.Root;

    /// <summary>The children in child order; the count is read again at each step.</summary>
    public static IEnumerable<SceneObject> GetChildren(this SceneObject node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            yield return node.GetChild(i);
        }
    }

    /// <summary>The node itself when its name matches; otherwise, when recursive, the first match of a depth-first
    /// search over the children in child order; else null.</summary>
    public static SceneObject? FindNode(this SceneObject node, string name, bool recursive)
    {
        if (node.Name == name)
        {
            return node;
        }

        if (!recursive)
        {
            return null;
        }

        foreach (var child in node.GetChildren())
        {
            if (child.FindNode(name, true) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The names from the root down to the node, one per line, each indented one tab more than the last.</summary>
    public static string GetPath(this SceneObject node)
    {
        var names = new List<string>();
        for (var n = node; n is not null; n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        var text = new StringBuilder();
        for (var depth = 0; depth < names.Count; depth++)
        {
            text.Append('\t', depth).Append(names[depth]).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The whole subtree, the node first: pre-order with siblings from the last to the first.</summary>
    public static IEnumerable<SceneObject> SelectSubtree(this SceneObject node)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            yield return current;
            for (var i = 0; i < current.ChildCount; i++)
            {
                stack.Push(current.GetChild(i));
            }
        }
    }

    /// <summary>The same sequence as <see cref="SelectSubtree"/>.</summary>
    public static IEnumerable<SceneObject> DFS(this SceneObject node) => node.SelectSubtree();

    /// <summary>The live components of the type on every node of the subtree, node by node in subtree order and,
    /// within a node, in the order it holds them.</summary>
    public static IEnumerable<Component> GetComponentnsInSubtree(this SceneObject node, Type componentType)
    {
        foreach (var current in node.SelectSubtree())
        {
            foreach (var component in current.Components.ToArray())
            {
                if (component.IsAlive && componentType.IsInstanceOfType(component))
                {
                    yield return component;
                }
            }
        }
    }

    /// <summary>Destroys every child (at the end of the frame) and returns the node.</summary>
    public static SceneObject RemoveAllChildren(this SceneObject node)
    {
        foreach (var child in node.Children.ToArray())
        {
            EngineObject.Destroy(child);
        }

        return node;
    }

    /// <summary>Copies local position, rotation and scale from the other tree, node by node; below a pair of nodes
    /// whose child counts differ, nothing more is copied.</summary>
    public static void AlignLocalTo(this SceneObject node, SceneObject other)
    {
        var mine = new Stack<SceneObject>();
        var theirs = new Stack<SceneObject>();
        mine.Push(node);
        theirs.Push(other);
        while (mine.Count > 0)
        {
            var a = mine.Pop();
            var b = theirs.Pop();
            a.LocalPosition = b.LocalPosition;
            a.LocalRotation = b.LocalRotation;
            a.LocalScale = b.LocalScale;
            if (a.ChildCount == b.ChildCount)
            {
                for (var i = 0; i < a.ChildCount; i++)
                {
                    mine.Push(a.GetChild(i));
                    theirs.Push(b.GetChild(i));
                }
            }
        }
    }
}

public static class TreeOperations
{
    /// <summary>An engine copy of the object (null for null), keeping its name when asked.</summary>
    public static SceneObject? Clone(SceneObject? node, bool keepName)
    {
        if (node is null)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(node);
        if (keepName)
        {
            copy.Name = node.Name;
        }

        return copy;
    }
}

public static class TreeUtils
{
    /// <summary>The Euler tour of the tree: a node with k children occurs k + 1 times, a leaf once.</summary>
    public static List<SceneObject> GetEulerianPath(SceneObject root)
    {
        var path = new List<SceneObject>();
        EulerTour(path, root);
        return path;
    }

    /// <summary>Appends the Euler tour of the node's tree to the list.</summary>
    public static void EulerTour(List<SceneObject> path, SceneObject node)
    {
        for (var i = 0; ; i++)
        {
            path.Add(node);
            if (i == node.ChildCount)
            {
                return;
            }

            EulerTour(path, node.GetChild(i));
        }
    }
}

public static class TreeVisitor
{
    /// <summary>Calls the visitor on the node, then on each child in child order, depth first; every node is
    /// visited whatever the visitor answers.</summary>
    public static void Visit(SceneObject node, Func<SceneObject, bool> visitor)
    {
        visitor(node);
        foreach (var child in node.GetChildren())
        {
            Visit(child, visitor);
        }
    }
}

public static class SkeletonUtils
{
    /// <summary>"indent name\n" for the node, then each child with one more tab of indent.</summary>
    public static string PrintSkeleton(SceneObject root) => PrintSkeleton(root, string.Empty);

    public static string PrintSkeleton(SceneObject root, string indent)
    {
        var text = new StringBuilder();
        Print(text, root, indent);
        return text.ToString();
    }

    private static void Print(StringBuilder text, SceneObject node, string indent)
    {
        text.Append(indent).Append(' ').Append(node.Name).Append('\n');
        foreach (var child in node.GetChildren())
        {
            Print(text, child, indent + "\t");
        }
    }
}

public static class GeomUtils
{
    /// <summary>The angle brought into -360..360 (both included) by whole turns.</summary>
    public static float ClampDegrees(float angle)
    {
        while (angle > 360f)
        {
            angle -= 360f;
        }

        while (angle < -360f)
        {
            angle += 360f;
        }

        return angle;
    }
}

/// <summary>A position with a translation; the final position is their sum.</summary>
public sealed class TranslatedPosition
{
    private readonly Vector3 _position;
    private readonly Vector3 _translation;

    public TranslatedPosition(Vector3 position, Vector3 translation)
    {
        _position = position;
        _translation = translation;
    }

    public Vector3 Position => _position;

    public Vector3 Translation => _translation;

    public Vector3 FinalPosition => _position + _translation;
}
