/*
 * Builds the stage's camera moves in code and hands them to the scene manager. Build describes
 * each move as a few position and focus points; Clip and Curves turn them into keyed curves under
 * placeholder paths, and Rig creates the two children, points the curves at them and returns an
 * Animation that waits to be played. The manager's mCameraPosAni must already have four slots,
 * because Build fills it by index.
 */
using System.Numerics;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The camera rigs of a stage: each is an object with a clip animation that moves its tagged position and focus
/// children. The entrance and win rigs are in stage space; the walk, error and pose rigs are offsets from the
/// model (the scene adds her place), and their clips write both children in every frame they play.
/// </summary>
internal static class ShowCameraRigs
{
    public static void Build(SceneObject root, GameTShowSceneManager manager, ShowStageStyle style)
    {
        var rigs = ShowStages.Child(root, "CameraRigs");
        // Mirrors the start, walk and win moves in X to follow the stage's sway; a sway of zero
        // counts as positive. The error and pose rigs ignore it.
        var side = style.Sway >= 0f ? 1f : -1f;
        manager.mCameraStarAni = Rig(rigs, "CameraStart", "TShowCameraPos", "TShowCameraFous", [Clip("start", 2.6f,
            [new(0.07f * side, 0.1f, -0.58f), new(0.02f * side, 0.08f, -0.7f)], [new(0f, 0.045f, -0.95f), new(0f, 0.05f, -0.85f)])]);

        var walkClips = new AnimationClip[4];
        for (var i = 0; i < 4; i++)
        {
            // Neighbouring walk clips start on opposite sides: with side 1 the X signs run +, -,
            // +, -, and with side -1 they run -, +, -, +.
            var s = (i % 2 == 0 ? 1f : -1f) * side;
            walkClips[i] = Clip("walk00" + (i + 1), 7f,
                [new(0.06f * s, 0.085f, 0.24f), new(0.0f, 0.075f, 0.2f), new(-0.05f * s, 0.07f, 0.22f)],
                [new(0f, 0.052f, 0f), new(0f, 0.05f, 0f), new(0f, 0.048f, 0f)]);
        }

        manager.mCameraWalkAni = Rig(rigs, "CameraWalk", "TShowCameraWalkPos", "TShowCameraWalkFous", walkClips);
        manager.mCameraErrorAni = Rig(rigs, "CameraError", "TShowCameraErrorPos", "TShowCameraErrorFous", [Clip("error", 1.6f,
            [new(0.03f, 0.07f, 0.17f), new(-0.02f, 0.065f, 0.13f)], [new(0f, 0.06f, 0f), new(0f, 0.058f, 0f)])]);
        manager.mCameraWinAni = Rig(rigs, "CameraWin", "TShowCameraWinPos", "TShowCameraWinFous", [Clip("win", 2.2f,
            [new(0.06f * side, 0.05f, 0.3f), new(-0.01f * side, 0.07f, 0.22f)], [new(-0.03f, 0.05f, 0.06f), new(-0.03f, 0.055f, 0.06f)])]);

        // One rig per pose, each circling her its own way within the pose's two seconds.
        Vector3[][] poses =
        [
            [new(0.1f, 0.05f, 0.12f), new(0.03f, 0.06f, 0.15f)],
            [new(-0.1f, 0.07f, 0.12f), new(-0.02f, 0.065f, 0.14f)],
            [new(0f, 0.11f, 0.14f), new(0f, 0.075f, 0.12f)],
            [new(0.04f, 0.03f, 0.16f), new(-0.04f, 0.06f, 0.12f)],
        ];
        for (var i = 0; i < 4; i++)
        {
            // All four pose rigs reuse the same two child names, so they go untagged: a lookup by
            // tag could not tell them apart.
            manager.mCameraPosAni[i] = Rig(rigs, "CameraPose" + (i + 1), "Camera001", "Camera001.Target",
                [Clip("pose" + (i + 1), 1.8f, poses[i], [new(0f, 0.055f, 0f), new(0f, 0.06f, 0f)])], tags: false);
        }
    }

    /// <summary>
    /// Needs at least one clip, since the first becomes the default. The clips are changed in
    /// place, so a clip must not be shared between rigs with different child names.
    /// </summary>
    private static Animation Rig(SceneObject parent, string name, string position, string focus, AnimationClip[] clips, bool tags = true)
    {
        var rig = ShowStages.Child(parent, name);
        var p = ShowStages.Child(rig, position);
        var f = ShowStages.Child(rig, focus);
        if (tags)
        {
            p.Tag = position;
            f.Tag = focus;
        }

        var animation = rig.AddComponent<Animation>();
        foreach (var clip in clips)
        {
            RetargetClip(clip, position, focus);
            animation.AddClip(clip);
        }

        animation.Clip = clips[0];
        animation.PlayAutomatically = false;
        return animation;
    }

    private static AnimationClip Clip(string name, float length, Vector3[] positions, Vector3[] foci)
    {
        var clip = new AnimationClip(name, length);
        Curves(clip, "$position", positions, length);
        Curves(clip, "$focus", foci, length);
        return clip;
    }

    private static void Curves(AnimationClip clip, string path, Vector3[] keys, float length)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var curve = new AnimationCurve();
            for (var k = 0; k < keys.Length; k++)
            {
                var v = axis == 0 ? keys[k].X : axis == 1 ? keys[k].Y : keys[k].Z;
                // Spreads the keys evenly from 0 to length: three keys over 7 seconds fall at 0,
                // 3.5 and 7. At least two keys are needed, as a single one would divide zero by
                // zero.
                curve.AddKey(length * k / (keys.Length - 1), v);
            }

            // Relies on the X, Y and Z position properties being consecutive enum values.
            clip.SetCurve(path, AnimatedProperty.PositionX + axis, curve);
        }
    }

    private static void RetargetClip(AnimationClip clip, string position, string focus)
    {
        foreach (var curve in clip.Curves)
        {
            curve.Path = curve.Path == "$position" ? position : curve.Path == "$focus" ? focus : curve.Path;
        }
    }
}
