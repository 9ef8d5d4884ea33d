using System.Diagnostics;
using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// Runs the engine in a desktop window (or headless): steps one frame per display frame at the target frame rate,
/// maps minimise/restore to pause/resume, focus changes to focus callbacks and closing to quit, clears to the main
/// camera's background colour, draws the registered passes and writes the requested screenshots.
/// </summary>
/// <remarks>
/// While frames run ahead (<see cref="RunsFirstFramesAhead"/>) nothing on the worker touches Raylib's window, graphics
/// or sound (the one Raylib call that may run there is the processor's PNG decode of the engine's image codec); text is
/// measured only when the canvas pass draws, and the engine's render backend is the headless one (a camera rendered
/// into its texture or a blit then is answered as without a window; the window's renderer is put back at the join). The
/// main thread meanwhile opens the window and rasterizes the fonts, then joins the worker (the join hands it everything
/// the worker wrote), gives the platform the window (<c>DesktopPlatform.AttachWindow</c>: the window's input, the font
/// as text measurer, the sound device) and draws the last frame run ahead as its first, without stepping it again; the
/// frame numbers (budget, screenshots, scripts) count the frames run ahead. A window that cannot open ends a game
/// started ahead as a quit does; headless runs, tests and hosts that do not ask for it start on the main thread. The
/// <see cref="EarlyFontSizes"/> are rasterized on workers once the window is open, so the first frames only upload the
/// atlases. Frames that only move a scene load on are not held to the frame rate. Without a display the host says so
/// (and that xvfb-run or --headless helps) and exits 69; a run that cannot start (<see cref="StartupFailure"/>) shows
/// the reason in a dialog drawn by the host until the window is closed, and exits 70.
/// </remarks>
public sealed class DesktopHost
{
    /// <summary>The exit code of a run without a display to open the window on.</summary>
    public const int NoDisplayExitCode = 69;

    /// <summary>The exit code of a run the game could not start (see <see cref="StartupFailure"/>).</summary>
    public const int StartupFailedExitCode = 70;

    private readonly DesktopOptions _options;
    private readonly List<IDrawPass> _passes = new();
    private readonly bool _reportStart = Environment.GetEnvironmentVariable("NORVANE_REPORT_START") == "1";
    private string? _reportedScene;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        _passes.Add(new OverlayPass());
        _passes.Add(new CanvasPass());
        _passes.AddRange(Rendering.ScenePasses.Create());
    }

    /// <summary>Adds a drawing pass; passes run in ascending order.</summary>
    public void AddPass(IDrawPass pass) => _passes.Add(pass);

    /// <summary>Pixel sizes of the UI font that the first screens draw with: rasterized on worker threads as soon as
    /// the window is open, while the game starts, instead of on the frame that first draws them.</summary>
    public IReadOnlyList<float> EarlyFontSizes { get; init; } = Array.Empty<float>();

    /// <summary>Screenshots written so far.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>Runs until the window closes, the game quits, or the frame budget is spent. Returns the exit code.
    /// <paramref name="whileWindowOpens"/> (work that needs neither the window nor the platform, such as registering
    /// content) runs on a worker thread while the window opens, its failure rethrown, before the platform is made and
    /// <paramref name="afterWindowOpened"/> runs. With <see cref="RunsFirstFramesAhead"/> the worker goes on with
    /// <paramref name="afterWindowOpened"/> and the first frames' logic (see there).</summary>
    public int Run(Action? afterWindowOpened = null, Action? whileWindowOpens = null)
    {
        // The deadlines of web requests run on the time that really passes, also when frames stand for a fixed step.
        Time.WallClock = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        return _options.Headless ? RunHeadless(afterWindowOpened, whileWindowOpens) : RunWindow(afterWindowOpened, whileWindowOpens);
    }

    /// <summary>Whether a windowed run starts its game on the worker that opens with the window: the first scene is
    /// loaded there and its frames are stepped (logic only, nothing drawn, no input, no sound) until the scene the
    /// start loaded has handed over to the next one, at most <see cref="MaxFramesAhead"/> frames, the frame budget
    /// or the first frame named for a screenshot (by number, or by a script's "shot" line). The main thread opens the
    /// window meanwhile, waits for the worker and draws the last of those frames as its first: the window's first
    /// picture is the scene the start leads to.
    /// The engine's objects are only ever used by one thread at a time; the worker is joined before the first draw.
    /// </summary>
    public bool RunsFirstFramesAhead { get; init; }

    /// <summary>The most frames run ahead of the window (a start that waits for something keeps going on the main
    /// thread, drawn).</summary>
    public const int MaxFramesAhead = 8;

    private int RunHeadless(Action? started, Action? beforePlatform)
    {
        beforePlatform?.Invoke();
        using var platform = new DesktopPlatform(_options);
        started?.Invoke();
        var frames = _options.Frames ?? 300;
        var dt = 1f / System.Math.Max(1, Time.TargetFrameRate);
        for (var i = 0; i < frames && !GameLoop.QuitRequested && !StartupFailure.HasFailed; i++)
        {
            StepFrame(dt);
            while (ScreenCapture.TryTake(out var shot))
            {
                EngineLog.Log("screenshot " + shot + " not taken: no window");
            }
        }

        GameLoop.NotifyQuit();
        return StartupFailure.HasFailed ? StartupFailedExitCode : 0;
    }

    private int RunWindow(Action? started, Action? beforePlatform)
    {
        if (!DisplayProbe.Available(out var noDisplay))
        {
            // Without a display the window library cannot start, and asking it anyway ends the process.
            EngineLog.Error("no display was found (" + noDisplay + "); run the game under xvfb-run (xvfb-run -a ...) or with --headless");
            return NoDisplayExitCode;
        }

        // Opening the window (the graphics context of a software renderer above all) takes a good part of the start;
        // what does not need it is done meanwhile: the work before the platform and, run ahead, the game's start.
        var clock = Stopwatch.StartNew();
        // Frames run ahead draw nothing: what they ask of the renderer (a camera rendered into its texture, a blit)
        // is answered as without a window, and the renderer is given back once the worker is joined.
        var renderer = Graphics.Backend;
        if (RunsFirstFramesAhead)
        {
            Graphics.Backend = Graphics.Headless;
        }

        var beside = RunsFirstFramesAhead
            ? Task.Run(() => RunAhead(started, beforePlatform, clock))
            : beforePlatform is null ? null : Task.Run(() =>
            {
                beforePlatform();
                return new Ahead(null, 0, 0);
            });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            var gone = beside?.GetAwaiter().GetResult();
            EngineLog.Error("could not open a window (is a display available? try xvfb-run -a, or --headless)");
            if (gone?.Platform is { } begun)
            {
                // The game started ahead: it ends as on a quit, so what it saved stays whole.
                GameLoop.NotifyQuit();
                begun.Dispose();
            }

            return NoDisplayExitCode;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        StartTimeline.Mark("window open");
        var fonts = new FontCache();
        fonts.Prepare(EarlyFontSizes);
        var ahead = beside?.GetAwaiter().GetResult() ?? new Ahead(null, 0, 0);
        Graphics.Backend = renderer;
        var platform = ahead.Platform ?? new DesktopPlatform(_options);
        platform.AttachWindow(fonts);
        StartTimeline.Mark("platform made");
        var context = new DrawContext(fonts);
        var ordered = _passes.OrderBy(p => p.Order).ToList();
        var minimised = false;
        var focused = true;
        var frame = ahead.Frames;
        var drawn = 0;
        var last = ahead.Platform is null ? clock.Elapsed.TotalSeconds : ahead.LastStep;
        if (ahead.Platform is null)
        {
            started?.Invoke();
            last = clock.Elapsed.TotalSeconds;
        }

        StartTimeline.Mark(ahead.Frames > 0 ? "first frames run ahead: " + ahead.Frames : "first scene asked for");
        try
        {
            while (!GameLoop.QuitRequested && !StartupFailure.HasFailed)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                var nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    GameLoop.NotifyPause(minimised);
                }

                var nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    GameLoop.NotifyFocus(focused);
                }

                // The last frame run ahead was stepped but not drawn: it is drawn first, without another step.
                if (drawn > 0 || ahead.Frames == 0)
                {
                    var dt = FrameDelta(clock, ref last);
                    platform.BeforeFrame();
                    StepFrame(dt);
                    frame++;
                }

                Raylib.SetTargetFPS(PacedFrameRate(Time.TargetFrameRate, EngineScenes.IsLoadingLevel));
                context.ScreenWidth = Raylib.GetScreenWidth();
                context.ScreenHeight = Raylib.GetScreenHeight();
                Raylib.BeginDrawing(); // the scene's camera pass clears what the frame does not cover
                foreach (var pass in ordered)
                {
                    try
                    {
                        pass.Draw(context);
                    }
                    catch (Exception e)
                    {
                        EngineLog.Exception(e);
                    }
                }

                Raylib.EndDrawing();
                drawn++;
                if (drawn == 1)
                {
                    LogStartTime();
                }

                ReportSceneStart();
                if (frame <= 5)
                {
                    StartTimeline.Mark("frame " + frame + " drawn");
                }

                if (EndFrame(frame))
                {
                    break;
                }
            }

            if (StartupFailure.HasFailed && !Raylib.WindowShouldClose())
            {
                ShowFailure(context, frame);
            }

            GameLoop.NotifyQuit();
            if (!StartupFailure.HasFailed && ClosingNotice.Text is { } notice)
            {
                Show(new FailureDialog(notice, ClosingNotice.Title ?? ""), context, frame);
            }
        }
        finally
        {
            platform.Dispose();
            foreach (var pass in _passes.OfType<IDisposable>())
            {
                pass.Dispose();
            }

            fonts.Dispose();
            Raylib.CloseWindow();
        }

        return StartupFailure.HasFailed ? StartupFailedExitCode : 0;
    }

    /// <summary>What the worker left for the main thread: the platform it made (null when it did not start the
    /// game), the frames it stepped and the clock's reading at its last step.</summary>
    private sealed record Ahead(DesktopPlatform? Platform, int Frames, double LastStep);

    /// <summary>On the worker, while the window opens: the work before the platform, the platform without its
    /// window, the start and the first frames' logic. Nothing here may touch the window, graphics or sound library.
    /// </summary>
    private Ahead RunAhead(Action? started, Action? beforePlatform, Stopwatch clock)
    {
        beforePlatform?.Invoke();
        var platform = new DesktopPlatform(_options);
        var last = clock.Elapsed.TotalSeconds;
        try
        {
            started?.Invoke();
        }
        catch
        {
            platform.Dispose();
            throw;
        }

        StartTimeline.Mark("first scene asked for");
        last = clock.Elapsed.TotalSeconds;
        var frames = StepUntilHandedOver(FramesAheadLimit(_options), () => FrameDelta(clock, ref last));
        return new Ahead(platform, frames, last);
    }

    /// <summary>Steps frames until the active scene is another than at the call and no load is pending (the start's
    /// scene has handed over), a frame asks for a screenshot (that frame must be the one drawn), the game quits or
    /// fails to start, or <paramref name="limit"/> frames ran. Returns the frames stepped.</summary>
    internal static int StepUntilHandedOver(int limit, Func<float> delta)
    {
        var first = EngineScenes.ActiveSceneName;
        var frames = 0;
        while (frames < limit && !GameLoop.QuitRequested && !StartupFailure.HasFailed)
        {
            StepFrame(delta());
            frames++;
            if (ScreenCapture.HasRequests || (EngineScenes.ActiveSceneName != first && !EngineScenes.IsLoadingLevel))
            {
                break;
            }
        }

        return frames;
    }

    /// <summary>How many frames may run ahead of the window: never past the frame budget, nor past a frame named for
    /// a screenshot (that one must be drawn).</summary>
    internal static int FramesAheadLimit(DesktopOptions options)
    {
        var limit = MaxFramesAhead;
        if (options.Frames is { } budget)
        {
            limit = System.Math.Min(limit, budget);
        }

        if (options.ScreenshotFrames.Count > 0)
        {
            limit = System.Math.Min(limit, options.ScreenshotFrames.Min);
        }

        return System.Math.Max(0, limit);
    }

    /// <summary>The time a frame stands for: the time since the previous one, or, in a scripted run (a fixed frame
    /// budget or an input script), one frame at the target rate, so the run is repeatable.</summary>
    private float FrameDelta(Stopwatch clock, ref double last)
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = _options.Frames is null && _options.ScriptFile is null ? (float)(now - last) : 1f / System.Math.Max(1, Time.TargetFrameRate);
        last = now;
        return dt;
    }

    /// <summary>The frame rate the window holds a frame to: the game's target, except while a scene is loading, whose
    /// frames only move the load on and are not held back (0: no wait), so the next scene shows sooner.</summary>
    internal static int PacedFrameRate(int targetFrameRate, bool sceneLoading) =>
        sceneLoading ? 0 : System.Math.Max(1, targetFrameRate);

    /// <summary>Stops the game and shows why it could not start until the player closes the window (or the frame
    /// budget of a scripted run is spent).</summary>
    private void ShowFailure(DrawContext context, int frame) => Show(new FailureDialog(StartupFailure.Reason!), context, frame);

    /// <summary>Shows the host's own last screen until the player closes it or the window (or the frame budget of a
    /// scripted run is spent).</summary>
    private void Show(FailureDialog dialog, DrawContext context, int frame)
    {
        while (!dialog.Closed && !Raylib.WindowShouldClose())
        {
            Raylib.SetTargetFPS(30);
            context.ScreenWidth = Raylib.GetScreenWidth();
            context.ScreenHeight = Raylib.GetScreenHeight();
            dialog.Update(context);
            Raylib.BeginDrawing();
            dialog.Draw(context);
            Raylib.EndDrawing();
            frame++;
            if (EndFrame(frame))
            {
                break;
            }
        }
    }

    /// <summary>After a drawn frame: writes its screenshot when one is asked for, and answers whether the frame
    /// budget of a scripted run is spent.</summary>
    private bool EndFrame(int frame)
    {
        var lastFrame = _options.Frames is { } budget && frame >= budget;
        var named = false;
        while (ScreenCapture.TryTake(out var shot))
        {
            named = true;
            if (_options.ScreenshotDirectory is null)
            {
                EngineLog.Log("screenshot " + shot + " not taken: no --screenshot folder");
                continue;
            }

            Capture(shot);
        }

        if (_options.ScreenshotDirectory is not null &&
            (_options.ScreenshotFrames.Contains(frame) || (lastFrame && _options.ScreenshotFrames.Count == 0 && !named)))
        {
            Capture($"frame_{frame:D5}");
        }

        return lastFrame;
    }

    /// <summary>Logs how long the start took; with NORVANE_REPORT_START=1 also on standard output, for benchmarks of
    /// programs whose log is quiet.</summary>
    private void LogStartTime()
    {
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame drawn {StartTimeline.SinceStart():F0} ms after the process started");
        EngineLog.Log(line);
        if (_reportStart)
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>With NORVANE_REPORT_START=1: on standard output, when the first frame of each newly active scene was
    /// drawn (how long a start takes to its title, not only to its first picture).</summary>
    private void ReportSceneStart()
    {
        if (!_reportStart || EngineScenes.ActiveSceneName is not { Length: > 0 } scene || scene == _reportedScene)
        {
            return;
        }

        _reportedScene = scene;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"scene {scene} first drawn {StartTimeline.SinceStart():F0} ms after the process started"));
    }

    /// <summary>One engine frame; a fault that escapes it is logged and the next frame runs.</summary>
    private static void StepFrame(float dt)
    {
        try
        {
            GameLoop.Step(dt);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void Capture(string name)
    {
        var dir = Path.GetFullPath(_options.ScreenshotDirectory!);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                EngineLog.Error("could not write screenshot " + path);
                return;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Screenshots.Add(path);
        EngineLog.Log("screenshot " + path);
    }
}
