using Mirlix.Game.Shell.Gestures;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>The gesture hub a scene carries when its managers or views hear the gesture signals: without it no tap,
/// drag or pinch reaches them.</summary>
internal static class GestureHub
{
    public const string ObjectName = "FingerGestures";

    /// <summary>Puts the scene's one hub on an object of its own under <paramref name="root"/>.</summary>
    public static MirlFingerGestureController AddTo(SceneObject root)
    {
        var gestures = SceneObject.CreateTemplate(ObjectName);
        gestures.SetParent(root, keepWorld: false);
        return gestures.AddComponent<MirlFingerGestureController>();
    }
}
