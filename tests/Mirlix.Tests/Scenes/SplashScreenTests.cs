/*
 * Checks how long a splash screen stays up, which sprites it shows meanwhile and what it logs, on
 * a clock stepped by hand. Splash builds the screen with its queue of work, Run steps frames until
 * Done has fired, and the tests compare the recorded sprite changes, the finishing time and the
 * log lines. The helpers share _shown, _doneAt and _start, which start fresh because xunit makes a
 * new instance for each test. Tests that look at single frames step Host themselves instead of
 * calling Run.
 */
using System.Collections;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Scenes;

public sealed class SplashScreenTests : SceneFixture
{
    private readonly List<string> _shown = new();
    /// <summary>
    /// Game seconds from _start to Done. The negative value means "not done yet" and keeps the loop
    /// in Run going.
    /// </summary>
    private float _doneAt = -1f;
    private float _start;

    /// <summary>
    /// The name goes on the texture, and Run reads it back as the sprite's name.
    /// </summary>
    private static Sprite MakeSprite(string name, int height)
    {
        var texture = new Texture2D(4, height) { Name = name };
        return Sprite.Create(texture);
    }

    /// <summary>A splash under a parent with a camera, its queue holding one task of <paramref name="taskSeconds"/>.</summary>
    private SplashScreen Splash(int sprites, bool effect, bool cyclic = false, float? taskSeconds = 5f)
    {
        var parent = new SceneObject("Bootstrap");
        var camera = new SceneObject("Boot Camera");
        camera.SetParent(parent);
        camera.AddComponent<Camera>();
        var child = new SceneObject("Splash");
        // Kept inactive until the fields, the queue and the Done handler are set, so the splash
        // starts with its whole setup in place.
        child.SetActive(false);
        child.SetParent(parent);
        child.AddComponent<SpriteRenderer>();
        var splash = child.AddComponent<SplashScreen>();
        splash.cyclic = cyclic;
        splash.segments = Enumerable.Range(1, sprites)
            .Select(i => new SplashScreen.SplashScreenSegment { sprite = MakeSprite("sprite " + i, 100 * i), delay = 1f })
            .ToArray();
        if (effect)
        {
            splash.transition = new SplashScreen.Transition { effect = new Material(Shader.Transition), duration = 2f };
        }

        if (taskSeconds is { } seconds)
        {
            splash.Enqueue(() => Wait(seconds), "work");
        }

        // The handler reads _start when it runs, so setting _start after activation is early
        // enough for a Done raised in a stepped frame.
        splash.Done += () => _doneAt = Time.GameTime - _start;
        child.SetActive(true);
        _start = Time.GameTime;
        return splash;
    }

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    /// <summary>Steps until the splash is done, noting each change of the shown sprite with its time.</summary>
    private void Run(SplashScreen splash, int maxFrames = 400)
    {
        var renderer = splash.GetComponent<SpriteRenderer>()!;
        // Null matches a renderer that has no sprite yet, so the frames before the first sprite
        // add no entry.
        Sprite? last = null;
        for (var i = 0; i < maxFrames && _doneAt < 0f; i++)
        {
            Host.Step();
            if (!ReferenceEquals(renderer.Sprite, last))
            {
                last = renderer.Sprite;
                _shown.Add($"{last?.Name} at {Time.GameTime - _start:0.0}");
            }
        }
    }

    private IEnumerable<string> SplashLines() =>
        Lines.All.Where(l => l.StartsWith("Debug|SplashScreen|", StringComparison.Ordinal)).Select(l => l["Debug|SplashScreen|".Length..]);

    [Fact]
    public void Cyclic_sprites_blend_in_turn_while_the_task_runs_and_the_splash_ends_at_the_next_count()
    {
        StartApplication();
        var splash = Splash(2, effect: true, cyclic: true);
        Run(splash);

        // The 2 s blend sets the pace here, not the 1 s delay. The 5 s task ends during the third
        // turn, begun at 4.2, and the splash lets that turn run out: 4.2 + 2 gives about 6.2.
        Assert.Equal(["sprite 1 at 0.1", "sprite 2 at 2.1", "sprite 1 at 4.2"], _shown);
        Assert.InRange(_doneAt, 6.1f, 6.4f);
        Assert.Equal(["starting with 2 sprites and 1 tasks...", "setting new sprite", "setting new sprite", "setting new sprite",
            "done showing 3 sprites out of 2, with 1 tasks"], SplashLines());
        Assert.Equal(0.5f, splash.SplashCamera!.OrthographicSize, 0.01f);
        Assert.True(splash.SplashCamera.Orthographic);
        Assert.Equal(-1f, splash.SplashCamera.SceneObject.Position.Z);
    }

    [Fact]
    public void The_blend_starts_in_its_end_state_and_runs_from_each_change()
    {
        StartApplication();
        var splash = Splash(2, effect: true);
        Host.Step();
        var material = splash.Processor!.material!;
        Assert.Same(splash.Capture!.Texture, material.GetTexture("_tex1"));
        Assert.Equal(2f, material.GetFloat("_endTime"));
        // The clock standing at the end time means a finished blend, so the first sprite appears
        // whole.
        Assert.Equal(2f, material.GetFloat("_now"));

        // The first sprite is shown without a blend; the second change starts the clock again.
        Host.StepSeconds(1f);
        Assert.Equal(2f, material.GetFloat("_now"));
        Host.StepSeconds(1.5f);
        // About 2.5 s have passed and sprite 2 came at about 2.1, so the restarted clock reads
        // about 0.4.
        Assert.InRange(material.GetFloat("_now"), 0.3f, 0.5f);
    }

    [Fact]
    public void Without_cyclic_the_last_sprite_stays_and_without_an_effect_each_sprite_waits_its_delay()
    {
        StartApplication();
        var splash = Splash(2, effect: false, taskSeconds: 3f);
        Run(splash);
        // Sprite 2 follows after the 1 s delay and stays for the rest of the 3 s task.
        Assert.Equal(["sprite 1 at 0.1", "sprite 2 at 1.1"], _shown);
        Assert.InRange(_doneAt, 3f, 3.3f);
        Assert.Null(splash.Processor);
    }

    [Fact]
    public void Without_sprites_the_splash_ends_in_the_first_frame_the_queue_is_empty()
    {
        StartApplication();
        var splash = Splash(0, effect: false, taskSeconds: 1f);
        Run(splash);
        Assert.InRange(_doneAt, 1f, 1.2f);
        Assert.Equal(["starting with 0 sprites and 1 tasks...", "finished with 0 sprites and 1 tasks"], SplashLines());
    }

    [Fact]
    public void An_empty_queue_with_sprites_ends_at_once_showing_nothing()
    {
        StartApplication();
        // Null enqueues no task, so the splash has nothing to wait for although it has sprites.
        var splash = Splash(2, effect: true, taskSeconds: null);
        Host.Step();

        // Done within its first frame.
        Assert.Equal(1f / 30f, _doneAt, 0.001f);
        Assert.Null(splash.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(["starting with 2 sprites and 0 tasks...", "done showing 0 sprites out of 2, with 0 tasks"], SplashLines());
    }

    [Fact]
    public void A_splash_without_a_camera_beside_it_makes_its_own()
    {
        StartApplication();
        var child = new SceneObject("Splash");
        child.SetParent(new SceneObject("Empty parent"));
        var splash = child.AddComponent<SplashScreen>();
        Host.Step();
        Assert.Equal("Splash_Camera", splash.SplashCamera!.Name);
    }
}
