using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// The doll's animator: the parameters the game sets, an idle that breathes, the "Blend Tree" of five dress-up
/// poses, click, stand, walk, fall, error, win, photo and face clips and the five show poses. Clips are made of
/// joint rotations on the doll's bones (degrees, by bone path from the doll's root).
/// </summary>
public static class DollAnimator
{
    public const string Layer = "Base Layer";

    private static readonly (string Name, float Length, (string Bone, Vector3 Euler)[] Pose)[] Poses =
    [
        ("clothes01", 2.0f, [(Arm("UpperArm", true), new(0, 0, 38)), (Arm("Forearm", true), new(0, 0, -95)), (DollRig.Spine, new(0, 0, 4)), (DollRig.Head, new(0, 0, -6))]),
        ("clothes02", 2.2f, [(Arm("UpperArm", false), new(0, 0, -150)), (Arm("Forearm", false), new(0, 0, -25)), (DollRig.Head, new(0, 0, -8))]),
        ("clothes03", 2.0f, [(DollRig.Spine, new(0, 0, 6)), (DollRig.Chest, new(0, 0, -7)), (DollRig.Head, new(0, 0, 9)), (Arm("UpperArm", true), new(0, 0, 12))]),
        ("clothes04", 2.0f, [(Arm("UpperArm", true), new(0, 0, 36)), (Arm("Forearm", true), new(0, 0, -95)), (Arm("UpperArm", false), new(0, 0, -36)), (Arm("Forearm", false), new(0, 0, 95))]),
        ("clothes05", 2.4f, [(DollRig.Spine, new(0, 22, 0)), (DollRig.Head, new(0, -14, 0)), (Arm("UpperArm", true), new(0, 0, 16)), (Arm("UpperArm", false), new(0, 0, -16))]),
        ("photo01", 2.0f, [(Arm("UpperArm", false), new(-40, 0, -60)), (Arm("Forearm", false), new(0, 0, -80)), (DollRig.Head, new(0, 0, 8))]),
        ("photo02", 2.0f, [(DollRig.Spine, new(0, -18, 0)), (Arm("UpperArm", true), new(0, 0, 40)), (Arm("Forearm", true), new(0, 0, -90))]),
        ("photo03", 2.0f, [(Arm("UpperArm", true), new(0, 0, 150)), (Arm("UpperArm", false), new(0, 0, -150))]),
        ("click", 1.0f, [(DollRig.Head, new(-10, 0, 6)), (Arm("UpperArm", false), new(0, 0, -30))]),
        ("stand", 1.5f, [(Arm("UpperArm", true), new(0, 0, 8)), (Arm("UpperArm", false), new(0, 0, -8))]),
        ("fall", 1.4f, [(DollRig.Spine, new(35, 0, 0)), (DollRig.Head, new(-20, 0, 0)), (Arm("UpperArm", true), new(-60, 0, 20)), (Arm("UpperArm", false), new(-60, 0, -20))]),
        ("fall_ce", 1.4f, [(DollRig.Spine, new(0, 0, 30)), (DollRig.Head, new(0, 0, -20)), (Arm("UpperArm", false), new(0, 0, -70))]),
        ("win", 1.6f, [(Arm("UpperArm", true), new(0, 0, 155)), (Arm("UpperArm", false), new(0, 0, -155)), (DollRig.Head, new(-12, 0, 0))]),
        ("Tpose_01", 2.0f, [(Arm("UpperArm", true), new(0, 0, 38)), (Arm("Forearm", true), new(0, 0, -95)), (DollRig.Spine, new(0, 15, 0))]),
        ("Tpose_02", 2.0f, [(Arm("UpperArm", false), new(0, 0, -140)), (Arm("Forearm", false), new(0, 0, -40)), (DollRig.Spine, new(0, 0, -5))]),
        ("Tpose_03", 2.0f, [(Arm("UpperArm", true), new(0, 0, 36)), (Arm("Forearm", true), new(0, 0, -95)), (Arm("UpperArm", false), new(0, 0, -36)), (Arm("Forearm", false), new(0, 0, 95))]),
        ("Tpose_04", 2.0f, [(DollRig.Spine, new(0, -25, 0)), (DollRig.Head, new(0, 20, 0)), (Arm("UpperArm", true), new(0, 0, 60))]),
        ("Tpose_05", 2.0f, [(Arm("UpperArm", true), new(0, 0, 150)), (Arm("UpperArm", false), new(0, 0, -30)), (DollRig.Head, new(0, 0, 10))]),
        ("face_happylook", 1.5f, [(DollRig.Head, new(-8, 0, 10))]),
        ("face_sing", 1.5f, [(DollRig.Head, new(-14, 0, 0))]),
        ("face_look", 1.5f, [(DollRig.Head, new(0, 25, 0))]),
        ("face_see", 1.5f, [(DollRig.Head, new(0, -25, 0))]),
        ("face_hi", 1.5f, [(Arm("UpperArm", false), new(0, 0, -140)), (DollRig.Head, new(0, 0, 8))]),
        ("face_perfume", 1.5f, [(DollRig.Head, new(-18, 0, 0))]),
        ("face_stream", 1.5f, [(DollRig.Head, new(12, 0, 0))]),
        ("face_pain", 1.5f, [(DollRig.Head, new(10, 0, -12)), (DollRig.Chest, new(8, 0, 0))]),
        ("face_close", 1.2f, [(DollRig.Head, new(6, 0, 4))]),
    ];

    /// <summary>The five dress-up poses as a model standing for a close-up of her face holds them: the same names and
    /// lengths, but her hands stay down by her sides (a sway, a tilt of the head, a shrug), so no hand comes up
    /// beside the face the camera looks at.</summary>
    private static readonly (string Name, float Length, (string Bone, Vector3 Euler)[] Pose)[] HandsDownPoses =
    [
        ("clothes01", 2.0f, [(Arm("UpperArm", true), new(0, 0, 12)), (DollRig.Spine, new(0, 0, 4)), (DollRig.Head, new(0, 0, -6))]),
        ("clothes02", 2.2f, [(DollRig.Chest, new(-3, 0, 0)), (DollRig.Head, new(-6, 0, -8)), (Arm("UpperArm", false), new(0, 0, -10))]),
        ("clothes03", 2.0f, [(DollRig.Spine, new(0, 0, 6)), (DollRig.Chest, new(0, 0, -7)), (DollRig.Head, new(0, 0, 9)), (Arm("UpperArm", true), new(0, 0, 12))]),
        ("clothes04", 2.0f, [(Arm("UpperArm", true), new(0, 0, 14)), (Arm("UpperArm", false), new(0, 0, -14)), (DollRig.Head, new(6, 0, 0))]),
        ("clothes05", 2.4f, [(DollRig.Spine, new(0, 10, 0)), (DollRig.Head, new(0, -8, 0)), (Arm("UpperArm", true), new(0, 0, 10)), (Arm("UpperArm", false), new(0, 0, -10))]),
    ];

    /// <summary>The raised-hand dress-up pose and the click as a model standing in a row with others holds them: the
    /// same names and lengths, but her hand comes up in front of her to beside her cheek, her elbow by her side, and
    /// her click swings her arm out half as far, so no hand sweeps out sideways into the next model's place. (The
    /// lift stays under a quarter turn about the arm's forward axis: a joint turned further that way comes out of
    /// the engine's angle read-back flipped, the arm behind her back.)</summary>
    private static readonly (string Name, float Length, (string Bone, Vector3 Euler)[] Pose)[] SideBySidePoses =
    [
        ("clothes02", 2.2f, [(Arm("UpperArm", false), new(-70, 0, -15)), (Arm("Forearm", false), new(-85, 0, 30)), (DollRig.Head, new(0, 0, -8))]),
        ("click", 1.0f, [(DollRig.Head, new(-10, 0, 6)), (Arm("UpperArm", false), new(0, 0, -14))]),
    ];

    /// <summary>Names of every clip the controller plays.</summary>
    public static IEnumerable<string> ClipNames => Poses.Select(p => p.Name).Concat(["idle", "walk", "face_nod", "face_no", "error"]);

    /// <summary>The doll's controller; with <paramref name="handsDown"/> its "Blend Tree" plays the hands-down
    /// poses (for a room whose camera is on her face), everything else alike.</summary>
    public static AnimatorController Build(bool handsDown = false) =>
        handsDown ? Build("doll_hands_down", HandsDownPoses) : Build("doll", []);

    /// <summary>The doll's controller for a model standing in a row with others: her raised-hand pose and her
    /// click keep her hands within her own place, everything else alike.</summary>
    public static AnimatorController BuildSideBySide() => Build("doll_side_by_side", SideBySidePoses);

    private static AnimatorController Build(string controllerName, (string Name, float Length, (string Bone, Vector3 Euler)[] Pose)[] own)
    {
        var controller = new AnimatorController(controllerName);
        foreach (var b in new[] { "StartPose", "ForceIdle", "StartStand", "CloseEyes", "FacePain", "toIdle", "IdleToBlend", "error", "win" })
        {
            controller.AddParameter(b, AnimatorControllerParameterType.Bool);
        }

        controller.AddParameter("Blend", AnimatorControllerParameterType.Float);
        controller.AddParameter("Click", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("TPose", AnimatorControllerParameterType.Int);
        var layer = controller.AddLayer(Layer);
        var clips = Poses.ExceptBy(own.Select(p => p.Name), p => p.Name).Concat(own)
            .ToDictionary(p => p.Name, p => PoseClip(p.Name, p.Length, p.Pose));

        var idleClip = Idle();
        var idle = layer.AddState("idle", idleClip);
        layer.DefaultState = idle;

        var tree = new BlendTree { BlendParameter = "Blend", Name = "Blend Tree" };
        for (var i = 0; i < 5; i++)
        {
            tree.AddChild(clips["clothes0" + (i + 1)], i);
        }

        var blend = layer.AddState("Blend Tree", tree);
        blend.Tag = "blend";
        idle.AddTransition(blend).When(AnimatorConditionMode.If, "StartPose").Duration = 0.2f;
        idle.AddTransition(blend).When(AnimatorConditionMode.If, "IdleToBlend").Duration = 0.2f;
        Back(blend, idle, "toIdle");

        var click = layer.AddState("click", clips["click"]);
        click.Tag = "click";
        layer.AddAnyStateTransition(click).When(AnimatorConditionMode.If, "Click").Duration = 0.1f;
        Back(click, idle, null);

        var stand = layer.AddState("stand", clips["stand"]);
        idle.AddTransition(stand).When(AnimatorConditionMode.If, "StartStand").Duration = 0.2f;
        stand.AddTransition(idle).When(AnimatorConditionMode.IfNot, "StartStand").Duration = 0.2f;
        stand.AddTransition(layer.AddState("walk", Walk())).When(AnimatorConditionMode.If, "ForceIdle");

        foreach (var (name, parameter) in new[] { ("error", "error"), ("win", "win") })
        {
            var state = layer.AddState(name, name == "error" ? Shake("error", 1.2f, DollRig.Head, 20f) : clips[name]);
            layer.AddAnyStateTransition(state).When(AnimatorConditionMode.If, parameter).Duration = 0.15f;
            Back(state, idle, null);
        }

        foreach (var name in new[] { "fall", "fall_ce", "photo01", "photo02", "photo03", "face_happylook", "face_sing", "face_look", "face_see", "face_hi", "face_perfume", "face_stream" })
        {
            Back(layer.AddState(name, clips[name]), idle, null);
        }

        Back(layer.AddState("face_nod", Shake("face_nod", 1.2f, DollRig.Head, 12f, nod: true)), idle, null);
        Back(layer.AddState("face_no", Shake("face_no", 1.2f, DollRig.Head, 18f)), idle, null);
        var closeEyes = layer.AddState("closeeyes", Blink(clips["face_close"], 0.1f, 0.25f, hold: true));
        idle.AddTransition(closeEyes).When(AnimatorConditionMode.If, "CloseEyes").Duration = 0.2f;
        closeEyes.AddTransition(idle).When(AnimatorConditionMode.IfNot, "CloseEyes").Duration = 0.2f;
        var pain = layer.AddState("pain", clips["face_pain"]);
        idle.AddTransition(pain).When(AnimatorConditionMode.If, "FacePain").Duration = 0.2f;
        pain.AddTransition(idle).When(AnimatorConditionMode.IfNot, "FacePain").Duration = 0.2f;

        for (var i = 1; i <= 5; i++)
        {
            var pose = layer.AddState("Tpose_0" + i, clips["Tpose_0" + i]);
            idle.AddTransition(pose).When(AnimatorConditionMode.Equals, "TPose", i).Duration = 0.2f;
            pose.AddTransition(idle).When(AnimatorConditionMode.Equals, "TPose", 0).Duration = 0.2f;
        }

        RestEverything(idleClip, controller.AnimationClips);
        return controller;
    }

    /// <summary>Gives the idle a curve for every joint any clip moves (held at rest where the idle itself does not
    /// move it), so coming back to idle puts every joint back, even after a pose that was cut short.</summary>
    private static void RestEverything(AnimationClip idle, IEnumerable<AnimationClip> clips)
    {
        var driven = idle.Curves.Select(c => (c.Path, c.Property)).ToHashSet();
        foreach (var curve in clips.SelectMany(c => c.Curves).ToList())
        {
            if (driven.Add((curve.Path, curve.Property)))
            {
                var rest = curve.Property is AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ ? 1f : 0f;
                idle.SetCurve(curve.Path, curve.Property, new AnimationCurve(new Keyframe(0, rest), new Keyframe(idle.Length, rest)));
            }
        }
    }

    /// <summary>The path of a bone from the doll's root ("doll Spine/doll Spine1/...").</summary>
    public static string PathOf(string bone)
    {
        var parts = new List<string>();
        string? current = bone;
        while (current is not null)
        {
            parts.Insert(0, current);
            current = DollRig.Bones[DollRig.IndexOf(current)].Parent;
        }

        return string.Join('/', parts);
    }

    private static string Arm(string part, bool left) => DollRig.Side(part, left);

    private static void Back(AnimatorState from, AnimatorState idle, string? parameter)
    {
        var t = from.AddTransition(idle, hasExitTime: true);
        t.ExitTime = 1f;
        t.Duration = 0.25f;
        if (parameter is not null)
        {
            idle.Layer.AddAnyStateTransition(idle).When(AnimatorConditionMode.If, parameter).Duration = 0.2f;
        }
    }

    // Rest, ease into the pose, hold it, ease back.
    private static AnimationClip PoseClip(string name, float length, (string Bone, Vector3 Euler)[] pose)
    {
        var clip = new AnimationClip(name, length);
        foreach (var (bone, euler) in pose)
        {
            for (var axis = 0; axis < 3; axis++)
            {
                var value = axis == 0 ? euler.X : axis == 1 ? euler.Y : euler.Z;
                if (value == 0f)
                {
                    continue;
                }

                clip.SetCurve(PathOf(bone), AnimatedProperty.EulerX + axis, new AnimationCurve(
                    new Keyframe(0, 0), new Keyframe(length * 0.25f, value), new Keyframe(length * 0.75f, value), new Keyframe(length, 0)));
            }
        }

        return clip;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle", 3f) { WrapMode = WrapMode.Loop };
        clip.SetCurve(PathOf(DollRig.Chest), AnimatedProperty.EulerX, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.5f, -2.5f), new Keyframe(3f, 0)));
        clip.SetCurve(PathOf(DollRig.Head), AnimatedProperty.EulerZ, new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.5f, 2f), new Keyframe(3f, 0)));
        clip.SetCurve(PathOf(Arm("UpperArm", true)), AnimatedProperty.EulerZ, new AnimationCurve(new Keyframe(0, 2), new Keyframe(1.5f, 4f), new Keyframe(3f, 2)));
        clip.SetCurve(PathOf(Arm("UpperArm", false)), AnimatedProperty.EulerZ, new AnimationCurve(new Keyframe(0, -2), new Keyframe(1.5f, -4f), new Keyframe(3f, -2)));
        return Blink(clip, 2.55f, 0.08f, hold: false);
    }

    /// <summary>Closes both eyes at <paramref name="at"/> over <paramref name="closing"/> seconds; without
    /// <paramref name="hold"/> they open again at once (a blink).</summary>
    private static AnimationClip Blink(AnimationClip clip, float at, float closing, bool hold)
    {
        foreach (var left in new[] { true, false })
        {
            var curve = hold
                ? new AnimationCurve(new Keyframe(0, 1), new Keyframe(at, 1), new Keyframe(at + closing, 0.08f), new Keyframe(clip.Length, 0.08f))
                : new AnimationCurve(new Keyframe(0, 1), new Keyframe(at, 1), new Keyframe(at + closing, 0.08f), new Keyframe(at + closing * 2f, 1), new Keyframe(clip.Length, 1));
            clip.SetCurve(PathOf(Arm("Eye", left)), AnimatedProperty.ScaleY, curve);
        }

        return clip;
    }

    private static AnimationClip Walk()
    {
        var clip = new AnimationClip("walk", 1f) { WrapMode = WrapMode.Loop };
        foreach (var left in new[] { true, false })
        {
            var s = left ? 1f : -1f;
            clip.SetCurve(PathOf(Arm("Thigh", left)), AnimatedProperty.EulerX, new AnimationCurve(new Keyframe(0, -22 * s), new Keyframe(0.5f, 22 * s), new Keyframe(1f, -22 * s)));
            clip.SetCurve(PathOf(Arm("Calf", left)), AnimatedProperty.EulerX, new AnimationCurve(new Keyframe(0, 10), new Keyframe(0.25f, 30), new Keyframe(0.5f, 10), new Keyframe(0.75f, 5), new Keyframe(1f, 10)));
            clip.SetCurve(PathOf(Arm("UpperArm", left)), AnimatedProperty.EulerX, new AnimationCurve(new Keyframe(0, 15 * s), new Keyframe(0.5f, -15 * s), new Keyframe(1f, 15 * s)));
        }

        return clip;
    }

    private static AnimationClip Shake(string name, float length, string bone, float degrees, bool nod = false)
    {
        var clip = new AnimationClip(name, length);
        var curve = new AnimationCurve();
        for (var k = 0; k <= 6; k++)
        {
            curve.AddKey(length * k / 6f, k is 0 or 6 ? 0f : (k % 2 == 0 ? -degrees : degrees));
        }

        clip.SetCurve(PathOf(bone), nod ? AnimatedProperty.EulerX : AnimatedProperty.EulerY, curve);
        return clip;
    }
}
