using Mirlix.Content;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Gestures;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

/// <summary>Every scene of the game whose objects hear a gesture signal carries the hub that sends them: without
/// it no tap, drag or pinch ever reaches the scene; with two, every gesture would arrive twice.</summary>
public class GestureHubSceneTests : KernelFixture
{
    protected override bool WithTitle => false;

    private static readonly Type[] GestureSignals =
    [
        typeof(TapGestureSignal), typeof(DragGestureSignal), typeof(PinchGestureSignal), typeof(SwipeGestureSignal),
        typeof(TwoFingerDragGestureSignal),
    ];

    /// <summary>The components of <paramref name="scene"/> that listen to a gesture signal, as "Type hears Signal".</summary>
    private static List<string> GestureListeners(Scene scene) =>
        GestureSignals
            .SelectMany(type => ((BaseSignal)Game.GetInstance(type)).Listeners
                .Select(l => l.Target).OfType<Component>()
                .Where(c => EngineObject.Alive(c) && c.SceneObject.Scene == scene)
                .Select(c => c.GetType().Name + " hears " + type.Name))
            .Distinct()
            .ToList();

    [Fact]
    public void Every_scene_whose_objects_hear_a_gesture_carries_exactly_one_gesture_hub()
    {
        ShippedContent();
        StartKernel();
        var listening = new List<string>();
        var wrong = new List<string>();
        foreach (var name in EngineScenes.RegisteredNames.Where(n => n is not GameContent.FirstScene and not BlankOpeningScene))
        {
            var scene = EngineScenes.LoadNow(name);
            Assert.NotNull(scene);
            Host.Step();
            var listeners = GestureListeners(scene);
            var hubs = SceneObject.FindAll<MirlFingerGestureController>(includeInactive: true).Count(h => h.SceneObject.Scene == scene);
            if (listeners.Count > 0)
            {
                listening.Add(name);
            }

            if (listeners.Count > 0 ? hubs != 1 : hubs > 1)
            {
                wrong.Add($"{name}: {hubs} hub(s); {(listeners.Count > 0 ? string.Join(", ", listeners) : "nothing hears gestures")}");
            }
        }

        Assert.Empty(wrong);
        Assert.Superset(new HashSet<string> { "Home", "Map", "Spa", "MakeUp", "Dressup", "Haute", "Mall", "PhotoStudio" }, listening.ToHashSet());
    }
}
