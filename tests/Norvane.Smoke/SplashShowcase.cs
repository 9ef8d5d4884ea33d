using System.Collections;
using System.Numerics;
using Mirlix.Content.Effects;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Norvane.Smoke;

/// <summary>
/// The boot splash showcase: a splash screen under a bootstrap object shows two generated cards while its queue
/// holds one task of two seconds, opening the second card from the centre through the splash's iris shader (the
/// screenshot at frame 30 falls inside the iris, the one at frame 90 shows the second card). It checks that the
/// splash raised its end once, after the task.
/// </summary>
public static partial class Showcase
{
    private static void BuildSplash(Scene scene)
    {
        SceneEffects.Register();
        var bootstrap = new SceneObject("Bootstrap");
        var cameraObject = new SceneObject("Splash Camera");
        cameraObject.SetParent(bootstrap);
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromBytes(250, 230, 238);

        var splashObject = new SceneObject("Splash");
        splashObject.SetActive(false);
        splashObject.SetParent(bootstrap);
        splashObject.AddComponent<SpriteRenderer>();
        var splash = splashObject.AddComponent<SplashScreen>();
        splash.segments =
        [
            new SplashScreen.SplashScreenSegment { sprite = Sprite.Create(HeartCard()), delay = 0.4f },
            new SplashScreen.SplashScreenSegment { sprite = Sprite.Create(DotsCard()), delay = 1f },
        ];
        splash.transition = SceneEffects.SplashTransition(0.6f);
        splash.Enqueue(() => StartUp(2f), "Build Game Application");
        var check = new SceneObject("SplashCheck").AddComponent<SplashCheck>();
        splash.Done += () => check.Ended++;
        splashObject.SetActive(true);
    }

    private static IEnumerator StartUp(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    private static Texture2D HeartCard()
    {
        var heart = Heart(160, Color.FromBytes(240, 120, 160));
        return Make(640, 360, (u, v) =>
        {
            var ground = Color.Lerp(Color.FromBytes(255, 236, 242), Color.FromBytes(246, 196, 216), Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(0.89f, 0.5f)) * 1.4f);
            var hu = (u - 0.5f) * 640f / 220f + 0.5f;
            var hv = (v - 0.5f) * 360f / 220f + 0.5f;
            if (hu is < 0f or > 1f || hv is < 0f or > 1f)
            {
                return ground;
            }

            var h = heart.GetPixelBilinear(hu, hv);
            return Color.Lerp(ground, h.WithAlpha(1f), h.A);
        }, "heart card");
    }

    private static Texture2D DotsCard()
    {
        Color ground = Color.FromBytes(226, 246, 236), mint = Color.FromBytes(150, 214, 196), blue = Color.FromBytes(176, 200, 248);
        return Make(640, 360, (u, v) =>
        {
            // Staggered rows of soft dots, 40 card pixels apart.
            var x = u * 640f / 40f;
            var y = v * 360f / 40f;
            var row = (int)MathF.Floor(y);
            var shifted = x + (row % 2 == 0 ? 0f : 0.5f);
            var column = (int)MathF.Floor(shifted);
            var d = new Vector2(shifted - column - 0.5f, y - row - 0.5f).Length();
            var dot = System.Math.Clamp((0.24f - d) / 0.04f, 0f, 1f);
            var colour = Color.Lerp(ground, (column + row) % 3 == 0 ? blue : mint, dot);
            var glow = System.Math.Clamp(1f - Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(0.89f, 0.5f)) * 1.3f, 0f, 1f);
            return Color.Lerp(colour, Color.FromBytes(255, 252, 246), glow * glow);
        }, "dots card");
    }

    private sealed class SplashCheck : Component
    {
        public int Ended;

        protected override void HandleUpdate()
        {
            if (Time.FrameCount == 85 && Ended != 1)
            {
                EngineLog.Error("SMOKE FAIL: the splash ended " + Ended + " times by frame 85, not once");
            }
        }
    }
}
