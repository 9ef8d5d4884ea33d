using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>Hides named and tagged scene objects from its first frame and, when asked, shows them again when it is
/// destroyed.</summary>
public class ObjectHider : Component
{
    public List<string> deactivateByName = new();
    public List<string> deactivateByTag = new();
    public bool deactivate = true;
    public bool reactivate;

    protected List<SceneObject>? _deactivations;

    protected override void HandleFirstFrame() => Deactivate();

    protected override void HandleDestroyed() => Reactivate();

    public void Deactivate()
    {
        if (!deactivate)
        {
            return;
        }

        _deactivations ??= GetDeactivations();
        foreach (var target in _deactivations)
        {
            SceneLog.Info("SceneLoader deactivating {0}", target.Name);
            target.SetActive(false);
        }
    }

    /// <summary>Shows what <see cref="Deactivate"/> hid; objects that are gone by then are skipped.</summary>
    public void Reactivate()
    {
        if (!reactivate || _deactivations is null)
        {
            return;
        }

        foreach (var target in _deactivations)
        {
            if (!target.IsAlive)
            {
                continue;
            }

            SceneLog.Info("SceneLoader reactivating {0}", target.Name);
            target.SetActive(true);
        }
    }

    /// <summary>The active objects of the names in order, then the active objects of each tag in order; names and
    /// tags that find nothing add nothing, and an object found twice is listed twice.</summary>
    public List<SceneObject> GetDeactivations()
    {
        var found = new List<SceneObject>();
        foreach (var name in deactivateByName ?? new List<string>())
        {
            if (SceneObject.Find(name) is { } target)
            {
                found.Add(target);
            }
        }

        foreach (var tag in deactivateByTag ?? new List<string>())
        {
            try
            {
                found.AddRange(SceneObject.FindAllWithTag(tag));
            }
            catch (ArgumentException)
            {
                // The engine rejects a tag it does not know: it hides nothing.
            }
        }

        return found;
    }
}
