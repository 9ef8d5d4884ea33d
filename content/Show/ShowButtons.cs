/*
 * Builds the show's three kinds of tap button as scene objects without a parent, for the caller to
 * place. Single and Camera share one path: Body makes the ring, halo and tap target, Wire hands
 * these and the parts from Effects to the button component, and ShowAnimation adds the opening
 * clip. Double does the same for two holders under one root, filling array slots instead of single
 * fields. The clip finds its targets by path, so node names here and the paths given to
 * ShowAnimation must agree.
 */
using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The show's tap buttons: a glossy round body inside a glowing ring that shrinks onto it (the button's show
/// animation, which reports its end to the button), the four score labels, a trail that flies to the score and a
/// burst there. The double button joins two bodies with a flash line; the camera button carries a camera icon.
/// </summary>
internal static class ShowButtons
{
    /// <summary>A click of a back-to-map button is logged with the scene it left.</summary>
    public static void LogsBackToMap(Button button)
    {
        // Each call adds another component and another listener, so call it once per button.
        var flurry = button.SceneObject.AddComponent<Mirlix.Game.Shell.Map.SceneLockMapButtonFlurry>();
        button.OnClick.AddPersistentListener(flurry, f => f.OnClick());
    }

    /// <summary>Seconds the ring takes to shrink from 1.6 to nothing.</summary>
    public const float ShowTime = 1.9f;

    /// <summary>
    /// The ring (twice this, 224) and the halo (1.3 times, 145.6) are sized from it, so they follow
    /// a change; the labels' offsets and the glow sizes are fixed numbers and do not.
    /// </summary>
    private const float BodySize = 112f;

    private static readonly Color Pink = Color.FromBytes(255, 96, 170);
    private static readonly Color Violet = Color.FromBytes(150, 100, 240);
    /// <summary>
    /// Colours only the camera button's ring and halo; its body has two colours of its own, while
    /// Pink and Violet are also the lower colour of their bodies.
    /// </summary>
    private static readonly Color Gold = Color.FromBytes(255, 196, 60);

    public static SceneObject Single()
    {
        var root = UiKit.Node(null, "DanceButton", Vector2.Zero, new Vector2(BodySize, BodySize));
        var button = root.AddComponent<DanceSceneButton>();
        var body = Body(root, "Body", ShowArt.TapBody(Color.FromBytes(255, 150, 205), Pink, ShowArt.Icon.Star), Pink);
        Wire(button, root, body);
        // The empty holder says that the body hangs directly under the root; see ShowAnimation for
        // how the path is made.
        ShowAnimation(root, [ShowTapScores.RingName], [""]);
        return root;
    }

    /// <summary>
    /// Same build as Single with another component, picture and colours. Wire takes the component
    /// as a DanceSceneButton, so both kinds get the same fields filled.
    /// </summary>
    public static SceneObject Camera()
    {
        var root = UiKit.Node(null, "DanceCameraButton", Vector2.Zero, new Vector2(BodySize, BodySize));
        var button = root.AddComponent<DanceSceneCameraButton>();
        var body = Body(root, "Body", ShowArt.TapBody(Color.FromBytes(255, 226, 130), Color.FromBytes(240, 150, 40), ShowArt.Icon.Camera), Gold);
        Wire(button, root, body);
        ShowAnimation(root, [ShowTapScores.RingName], [""]);
        return root;
    }

    /// <summary>
    /// Two bodies and a flash line under a small root. All of them start at the root's centre;
    /// nothing in this method spreads the bodies or turns the line.
    /// </summary>
    public static SceneObject Double()
    {
        var root = UiKit.Node(null, "DanceDoubleButton", Vector2.Zero, new Vector2(10f, 10f));
        var flash = UiKit.Node(root, DanceSceneDoubleButton.FlashName, Vector2.Zero, new Vector2(479f, 26f));
        UiKit.Picture(flash, ShowArt.Flash(), Color.White);
        var button = root.AddComponent<DanceSceneDoubleButton>();
        var names = new[] { DanceSceneDoubleButton.Button1Name, DanceSceneDoubleButton.Button2Name };
        // The index j ties together the holder's name, the slot in each array and the body field:
        // 0 is Button1Name and mButton1Obj, 1 is Button2Name and mButton2Obj.
        for (var j = 0; j < 2; j++)
        {
            var holder = UiKit.Node(root, names[j], Vector2.Zero, new Vector2(BodySize, BodySize));
            var body = Body(holder, "Body", ShowArt.TapBody(Color.FromBytes(196, 170, 255), Violet, ShowArt.Icon.Star), Violet);
            var (labels, trail, boom) = Effects(holder);
            // Writes into arrays that the component must already have, with room for two entries
            // each.
            button.mScorePerfect[j] = labels[0];
            button.mScoreCool[j] = labels[1];
            button.mScoreGood[j] = labels[2];
            button.mScoreMiss[j] = labels[3];
            button.mTralling[j] = trail;
            button.mBoom[j] = boom;
            if (j == 0)
            {
                button.mButton1Obj = body;
            }
            else
            {
                button.mButton2Obj = body;
            }
        }

        // Ring paths start at the root, holder name first, then a slash and RingName; the holders
        // go in bare because ShowAnimation appends the body's name itself.
        ShowAnimation(root, names.Select(n => n + "/" + ShowTapScores.RingName).ToArray(), names);
        return root;
    }

    /// <summary>
    /// Labels are taken by position, in the order Effects lists them: perfect, cool, good, miss. A
    /// change of that order must be made here and in Double too, or a tap would show the wrong
    /// word.
    /// </summary>
    private static void Wire(DanceSceneButton button, SceneObject root, SceneObject body)
    {
        var (labels, trail, boom) = Effects(root);
        button.mButtonObj = body;
        (button.mScorePerfect, button.mScoreCool, button.mScoreGood, button.mScoreMiss) = (labels[0], labels[1], labels[2], labels[3]);
        button.mTralling = trail;
        button.mBoom = boom;
    }

    /// <summary>The ring and the tap target with its canvas group.</summary>
    private static SceneObject Body(SceneObject parent, string name, UiSprite sprite, Color ringColour)
    {
        var ring = UiKit.Node(parent, ShowTapScores.RingName, Vector2.Zero, new Vector2(BodySize * 2f, BodySize * 2f));
        UiKit.Picture(ring, ShowArt.Ring(ringColour), Color.White);
        // Matches the first key of the shrink curve, so the ring has its starting size even before
        // the clip runs.
        ring.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var halo = UiKit.Node(parent, "Halo", Vector2.Zero, new Vector2(BodySize * 1.3f, BodySize * 1.3f));
        UiKit.Picture(halo, UiShapes.SoftShadow(60, 16), ringColour.WithAlpha(0.45f));
        var body = UiKit.Node(parent, name, Vector2.Zero, new Vector2(BodySize, BodySize));
        // The only picture here that asks for raycasts, so taps are meant for the body and not for
        // the ring or halo around it.
        UiKit.Picture(body, sprite, Color.White, raycast: true);
        body.AddComponent<CanvasGroup>();
        return body;
    }

    /// <summary>The four labels (perfect, cool, good, miss), the trail, the burst and a tap sparkle.</summary>
    private static (SceneObject[] Labels, ParticleSystem Trail, ParticleSystem Boom) Effects(SceneObject parent)
    {
        var labels = new[]
        {
            Label(parent, "Score - Perfect", "Perfect!", "txt_tshow_perfect", Color.FromBytes(255, 214, 60)),
            Label(parent, "Score - Cool", "Cool!", "txt_tshow_cool", Color.FromBytes(120, 230, 255)),
            Label(parent, "Score - Good", "Good", "txt_tshow_good", Color.FromBytes(160, 255, 150)),
            Label(parent, "Score - Miss", "Miss", "txt_tshow_miss", Color.FromBytes(200, 200, 215)),
        };
        var trail = Glow(parent, "Trail", ShowArt.Star(Color.FromBytes(255, 220, 90)), 54, burst: false);
        var boom = Glow(parent, "Boom", ShowArt.Sparkle(), 130, burst: true);
        Glow(parent, "Sparkle", ShowArt.Ring(Color.FromBytes(255, 240, 250)), 170, burst: true);
        return (labels, trail, boom);
    }

    /// <summary>
    /// Makes one score label, hidden and with its pop clip ready. Whoever shows it has to activate
    /// the object and play the clip, since it does not start by itself.
    /// </summary>
    private static SceneObject Label(SceneObject parent, string name, string caption, string key, Color colour)
    {
        var text = UiKit.Label(parent, name, caption, 40, new Vector2(0f, 84f), new Vector2(260f, 60f), colour, style: FontStyle.Bold);
        ShowText.Key(text, key);
        var outline = text.SceneObject.AddComponent<Shadow>();
        outline.EffectDistance = new Vector2(2f, -3f);
        outline.EffectColor = new Color(0.3f, 0.05f, 0.25f, 0.75f);
        var animation = text.SceneObject.AddComponent<Animation>();
        var clip = new AnimationClip(ShowTapScores.LabelClip, 0.9f);
        // Grows from 0.3 past full size to 1.25 at 0.12 s, settles at 1 by 0.25 s and holds. One
        // curve drives both axes, so the text keeps its proportions.
        var pop = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.12f, 1.25f), new Keyframe(0.25f, 1f), new Keyframe(0.9f, 1f));
        clip.SetCurve("", AnimatedProperty.ScaleX, pop);
        clip.SetCurve("", AnimatedProperty.ScaleY, pop);
        // Rises from 60 to 110 over the clip, overriding the 84 the label was placed at. The empty
        // path means the label's own object.
        clip.SetCurve("", AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 60f), new Keyframe(0.9f, 110f)));
        animation.AddClip(clip);
        animation.Clip = clip;
        animation.PlayAutomatically = false;
        text.SceneObject.SetActive(false);
        return text.SceneObject;
    }

    /// <summary>
    /// Makes a glow with a ParticleSystem as its handle. The emission rate is 0, so the visible
    /// part is the glyph child rather than emitted particles. A burst runs once for 0.5 s; the
    /// trail loops with a duration of 5 s. Neither starts on awake.
    /// </summary>
    private static ParticleSystem Glow(SceneObject parent, string name, UiSprite sprite, int size, bool burst)
    {
        var node = UiKit.Node(parent, name, Vector2.Zero, new Vector2(size, size));
        var system = node.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.EmissionRate = 0f;
        system.Loop = !burst;
        system.Duration = burst ? 0.5f : 5f;
        var glyph = UiKit.Node(node, "Glyph", Vector2.Zero, new Vector2(size, size));
        UiKit.Picture(glyph, sprite, Color.White);
        var glow = node.AddComponent<ShowGlow>();
        glow.burst = burst;
        return system;
    }

    /// <summary>The show animation: each ring shrinks from 1.6 to nothing while its body pops in; at the end the
    /// button hears "onButtonShowEnd".</summary>
    private static void ShowAnimation(SceneObject root, string[] rings, string[] holders)
    {
        var animation = root.AddComponent<Animation>();
        var clip = new AnimationClip("DanceButtonShow", ShowTime);
        // Ends exactly at ShowTime, the moment the end event fires. With pictures filling their
        // nodes, the ring's line (radius about 103 at scale 1) meets the body's edge (52.5) near
        // scale 0.51, well before it vanishes.
        var shrink = new AnimationCurve(new Keyframe(0f, 1.6f), new Keyframe(ShowTime, 0f));
        // The body overshoots to 1.15 at 0.12 s and rests at 1 from 0.22 s until the clip ends.
        var pop = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, 1.15f), new Keyframe(0.22f, 1f), new Keyframe(ShowTime, 1f));
        foreach (var ring in rings)
        {
            clip.SetCurve(ring, AnimatedProperty.ScaleX, shrink);
            clip.SetCurve(ring, AnimatedProperty.ScaleY, shrink);
        }

        foreach (var holder in holders)
        {
            // An empty holder gives "Body", a holder "X" gives "X/Body". This is the name the
            // callers pass to Body; a body named otherwise would not be reached by the pop.
            var body = holder.Length == 0 ? "Body" : holder + "/Body";
            clip.SetCurve(body, AnimatedProperty.ScaleX, pop);
            clip.SetCurve(body, AnimatedProperty.ScaleY, pop);
        }

        // The function is named by a plain string, so the compiler will not notice if the button's
        // method is renamed.
        clip.AddEvent(new AnimationEvent { Time = ShowTime, FunctionName = "onButtonShowEnd" });
        animation.AddClip(clip);
        animation.Clip = clip;
        animation.PlayAutomatically = true;
    }
}
