using Mirlix.Content.Wardrobe;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The catwalk's animator controller: the doll's own controller (so everything the model does elsewhere still
/// works) with the show's parameters "walk" and "Fall" and the ways into walk, fall and fall_ce. The error, win and
/// pose states come with the doll's controller; each can be reached from every state the model is in on stage.
/// </summary>
internal static class ShowAnimator
{
    public static AnimatorController Build()
    {
        var controller = DollAnimator.Build();
        controller.Name = "tshow";
        controller.AddParameter("walk", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Fall", AnimatorControllerParameterType.Int);
        var layer = controller.Layers[0];
        var idle = layer.FindState("idle")!;
        var walk = layer.FindState("walk")!;
        foreach (var from in new[] { "idle", "Blend Tree", "stand", "click" })
        {
            layer.FindState(from)!.AddTransition(walk).When(AnimatorConditionMode.If, "walk").Duration = 0.2f;
        }

        walk.AddTransition(idle).When(AnimatorConditionMode.IfNot, "walk").Duration = 0.2f;
        foreach (var (name, value) in new[] { ("fall", 1), ("fall_ce", 2) })
        {
            var fall = layer.FindState(name)!;
            layer.AddAnyStateTransition(fall).When(AnimatorConditionMode.Equals, "Fall", value).Duration = 0.1f;
        }

        // A pose can start wherever the walk left her.
        for (var i = 1; i <= 5; i++)
        {
            var pose = layer.FindState("Tpose_0" + i)!;
            walk.AddTransition(pose).When(AnimatorConditionMode.Equals, "TPose", i).Duration = 0.2f;
        }

        return controller;
    }
}
