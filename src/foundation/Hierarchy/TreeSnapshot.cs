using System.Text;
using Mirlix.Foundation.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Hierarchy;

/// <summary>
/// A name-indexed copy of a tree's shape, taken once: children by name (of two children with the same name the
/// later wins, and the earlier one's subtree is left out), and every node and name reached that way.
/// </summary>
public sealed class TreeSnapshot
{
    private readonly SceneObject _root;
    private readonly DefaultingDictionary<string, TreeSnapshot?> _children;
    private readonly DefaultingDictionary<SceneObject, SceneObject?> _allNodes = new(null);
    private readonly DefaultingDictionary<string, string?> _allNodeNames = new(null);

    public TreeSnapshot(SceneObject root)
    {
        _root = root;
        _children = root.GetChildren().ToDefaultingDictionary(c => c.Name, c => (TreeSnapshot?)new TreeSnapshot(c), null);
        Enter(this);
    }

    public SceneObject Root => _root;

    public SceneObject SceneObject => _root;

    public string Name => _root.Name;

    /// <summary>The child snapshots, one per distinct child name.</summary>
    public IEnumerable<TreeSnapshot> Children => _children.Values!;

    /// <summary>The child snapshot of that name, or null.</summary>
    public TreeSnapshot? this[string childName] => _children[childName];

    public bool Contains(SceneObject node) => _allNodes.ContainsKey(node);

    public bool Contains(string name) => _allNodeNames.ContainsKey(name);

    public override string ToString() => Print(string.Empty, this);

    /// <summary>"indent name\n", then each child snapshot with one more tab of indent.</summary>
    public static string Print(string indent, TreeSnapshot snapshot)
    {
        var text = new StringBuilder();
        text.Append(indent).Append(' ').Append(snapshot.Name).Append('\n');
        foreach (var child in snapshot.Children)
        {
            text.Append(Print(indent + "\t", child));
        }

        return text.ToString();
    }

    private void Enter(TreeSnapshot snapshot)
    {
        _allNodes[snapshot._root] = snapshot._root;
        _allNodeNames[snapshot.Name] = snapshot.Name;
        foreach (var child in snapshot.Children)
        {
            Enter(child);
        }
    }
}
