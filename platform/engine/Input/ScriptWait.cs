using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// What a <c>wait</c> line of an <see cref="InputScript"/> waits for: a number of frames, a scene that is active
/// with no load pending (a name ending in '*' stands for every name it starts), an active object of a name being
/// there (or gone), or such an object come to rest: moved since the wait began, then standing still for
/// <see cref="StillFrames"/> frames (what flies in has landed).
/// </summary>
public sealed class ScriptWait
{
    /// <summary>How many frames an object must keep its place to count as come to rest.</summary>
    public const int StillFrames = 5;

    private Vector3? _lastPlace;
    private bool _moved;
    private int _stillFor;

    private ScriptWait(string text, int frames, string? scene, string? objectName, bool gone, double timeoutSeconds, bool still = false)
    {
        Text = text;
        Frames = frames;
        Scene = scene;
        ObjectName = objectName;
        Gone = gone;
        TimeoutSeconds = timeoutSeconds;
        Still = still;
    }

    /// <summary>The wait as the script wrote it, for log lines.</summary>
    public string Text { get; }

    /// <summary>Frames to wait; 0 for a wait on a condition.</summary>
    public int Frames { get; }

    public string? Scene { get; }

    public string? ObjectName { get; }

    /// <summary>The wait ends when no object of <see cref="ObjectName"/> is there.</summary>
    public bool Gone { get; }

    /// <summary>The wait ends when the object of <see cref="ObjectName"/> has moved and come to rest.</summary>
    public bool Still { get; }

    /// <summary>Real seconds a condition may take before the script gives up.</summary>
    public double TimeoutSeconds { get; }

    /// <summary>Reads the words after "wait": "N", "until scene NAME", "until object NAME", "until no object
    /// NAME" or "until still NAME" (a name may hold spaces).</summary>
    public static ScriptWait Parse(string[] words, double timeoutSeconds)
    {
        var text = "wait " + string.Join(' ', words);
        if (words.Length == 1 && int.TryParse(words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames))
        {
            return new ScriptWait(text, frames, null, null, false, timeoutSeconds);
        }

        if (words.Length >= 3 && words[0] == "until" && words[1] == "scene")
        {
            return new ScriptWait(text, 0, string.Join(' ', words.Skip(2)), null, false, timeoutSeconds);
        }

        if (words.Length >= 3 && words[0] == "until" && words[1] == "object")
        {
            return new ScriptWait(text, 0, null, string.Join(' ', words.Skip(2)), false, timeoutSeconds);
        }

        if (words.Length >= 4 && words[0] == "until" && words[1] == "no" && words[2] == "object")
        {
            return new ScriptWait(text, 0, null, string.Join(' ', words.Skip(3)), true, timeoutSeconds);
        }

        if (words.Length >= 3 && words[0] == "until" && words[1] == "still")
        {
            return new ScriptWait(text, 0, null, string.Join(' ', words.Skip(2)), false, timeoutSeconds, still: true);
        }

        throw new FormatException("expected \"wait N\", \"wait until scene NAME\", \"wait until object NAME\", \"wait until no object NAME\" " +
                                  "or \"wait until still NAME\"");
    }

    /// <summary>Whether the condition holds now (a frame wait is counted by the script itself).</summary>
    public bool Holds()
    {
        if (Scene is not null)
        {
            // "Stage_*" stands for any scene whose name starts with "Stage_".
            var name = EngineScenes.ActiveSceneName;
            var matches = Scene.EndsWith('*') ? name.StartsWith(Scene[..^1], StringComparison.Ordinal) : name == Scene;
            return matches && !EngineScenes.IsLoadingLevel;
        }

        if (Still)
        {
            return CameToRest(SceneObject.Find(ObjectName!));
        }

        if (ObjectName is not null)
        {
            return (SceneObject.Find(ObjectName) is not null) != Gone;
        }

        return true;
    }

    /// <summary>Follows the object's place from one frame to the next (asked once a frame).</summary>
    private bool CameToRest(SceneObject? found)
    {
        if (found is null)
        {
            (_lastPlace, _stillFor) = (null, 0);
            return false;
        }

        var place = found.Position;
        if (_lastPlace is { } last && Vector3.DistanceSquared(last, place) > 1e-8f)
        {
            (_moved, _stillFor) = (true, 0);
        }
        else if (_lastPlace is not null)
        {
            _stillFor++;
        }

        _lastPlace = place;
        return _moved && _stillFor >= StillFrames;
    }
}
