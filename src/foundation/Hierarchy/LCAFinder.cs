using Mirlix.Foundation.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Hierarchy;

/// <summary>
/// Lowest common ancestors of a tree: the nodes are numbered in pre-order and the Euler tour recorded once; the
/// ancestor of two nodes is the smallest number on the tour between their first visits.
/// </summary>
public sealed class LCAFinder
{
    private readonly List<int> _eulerianPath = new();
    private readonly List<SceneObject> _nodes = new();
    private readonly SceneObject _root;
    private readonly DefaultingDictionary<SceneObject, NodeRegistry?> _nodeIndex = new(null);

    public LCAFinder(SceneObject root)
    {
        _root = root;
        _nodes.Add(root);
        Tour(0);
    }

    public SceneObject Root => _root;

    /// <summary>The nodes along the Euler tour.</summary>
    public IEnumerable<SceneObject> EulerianPath => _eulerianPath.Select(n => _nodes[n]);

    /// <summary>The lowest common ancestor; null when either node is not in the tree.</summary>
    public SceneObject? FindLCA(SceneObject a, SceneObject b)
    {
        var ra = _nodeIndex[a];
        var rb = _nodeIndex[b];
        if (ra is null || rb is null)
        {
            return null;
        }

        if (ReferenceEquals(a, b))
        {
            return a;
        }

        var from = Math.Min(ra.FirstVisitIndex, rb.FirstVisitIndex);
        var to = Math.Max(ra.FirstVisitIndex, rb.FirstVisitIndex);
        var smallest = int.MaxValue;
        for (var i = from; i < to; i++)
        {
            smallest = Math.Min(smallest, _eulerianPath[i]);
        }

        return _nodes[smallest];
    }

    /// <summary>The common ancestor of all the nodes; null for none, or once a node outside the tree is met.</summary>
    public SceneObject? FindLCA(IEnumerable<SceneObject> nodes)
    {
        SceneObject? result = null;
        var first = true;
        foreach (var node in nodes)
        {
            result = first ? FindLCA(node, node) : FindLCA(result!, node);
            first = false;
            if (result is null)
            {
                return null;
            }
        }

        return result;
    }

    private void Tour(int number)
    {
        var node = _nodes[number];
        _nodeIndex[node] = new NodeRegistry(node, _eulerianPath.Count);
        for (var i = 0; ; i++)
        {
            _eulerianPath.Add(number);
            if (i == node.ChildCount)
            {
                return;
            }

            _nodes.Add(node.GetChild(i));
            Tour(_nodes.Count - 1);
        }
    }

    private sealed record NodeRegistry(SceneObject Transform, int FirstVisitIndex);
}
