/*
 * Covers what happens around the start of the desktop game: frame pacing, the frames stepped ahead
 * before the start scene has handed over, the lock on the data folder and the record of a failed
 * start. The frame tests load a "Boot" scene and check how many frames StepUntilHandedOver ran
 * before it stopped. The lock tests call InstanceLock.TryAcquire, which gives back either a lock
 * to dispose or null with a reason, and some of them pass their own way of opening the file to
 * provoke errors.
 */
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class StartupTests
{
    [Theory]
    [InlineData(30, false, 30)]
    [InlineData(0, false, 1)]
    [InlineData(30, true, 0)]
    public void Frames_are_held_to_the_target_rate_except_while_a_scene_loads(int target, bool loading, int paced)
    {
        // A target of 0 is raised to 1, while a result of 0 stands for no pacing at all, so the
        // two cases must not be mixed up.
        Assert.Equal(paced, Norvane.Desktop.DesktopHost.PacedFrameRate(target, loading));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Frames_run_ahead_until_the_start_scene_has_handed_over(bool loadingFrames, int stepped)
    {
        using var host = new TestHost();
        EngineScenes.Register("Title", _ => { });
        EngineScenes.Register("Boot", _ =>
        {
            if (loadingFrames)
            {
                EngineScenes.LoadAsync("Title");
            }
            else
            {
                EngineScenes.Load("Title");
            }
        });
        // Loading Boot runs its builder at once, and that only asks for Title; the change of scene
        // happens in the frames stepped below.
        EngineScenes.LoadNow("Boot");

        // Load hands over within one frame and LoadAsync needs two, both well under the limit of
        // 8.
        Assert.Equal(stepped, Norvane.Desktop.DesktopHost.StepUntilHandedOver(8, () => TestHost.DefaultFrame));
        Assert.Equal("Title", EngineScenes.ActiveSceneName);
        Assert.Equal(stepped, Time.FrameCount);
    }

    [Fact]
    public void Frames_run_ahead_stop_at_the_limit_or_at_a_failed_start()
    {
        using var host = new TestHost();
        EngineScenes.Register("Boot", _ => { });
        EngineScenes.LoadNow("Boot");

        // Boot never asks for another scene, so nothing hands over and only the limit of 3 ends
        // the run.
        Assert.Equal(3, Norvane.Desktop.DesktopHost.StepUntilHandedOver(3, () => TestHost.DefaultFrame));
        StartupFailure.Report("the saved game could not be opened");
        // A reported failure is checked before stepping, so not even one frame runs.
        Assert.Equal(0, Norvane.Desktop.DesktopHost.StepUntilHandedOver(3, () => TestHost.DefaultFrame));
    }

    [Fact]
    public void Frames_run_ahead_stop_at_a_frame_that_asks_for_a_screenshot_so_that_frame_is_the_one_drawn()
    {
        using var host = new TestHost();
        HeadlessInput.Install();
        EngineScenes.Register("Boot", _ => { });
        EngineScenes.LoadNow("Boot");
        InputScript.Play("frame 2 shot early\nframe 5 click 1 1");

        // Neither the limit of 8 nor a scene change ends this run; the shot asked for in frame 2
        // does. Going further would leave a later frame to be drawn under that shot's name.
        Assert.Equal(2, Norvane.Desktop.DesktopHost.StepUntilHandedOver(8, () => TestHost.DefaultFrame));
        Assert.True(ScreenCapture.TryTake(out var shot));
        Assert.Equal("early", shot);
    }

    [Theory]
    [InlineData(null, "", 8)]
    [InlineData(60, "", 8)]
    [InlineData(2, "", 2)]
    [InlineData(60, "30,5", 5)]
    [InlineData(60, "1", 1)]
    public void Frames_run_ahead_never_pass_the_budget_nor_a_frame_named_for_a_screenshot(int? budget, string shots, int limit)
    {
        var options = new Norvane.Desktop.DesktopOptions { Frames = budget };
        foreach (var shot in shots.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            options.ScreenshotFrames.Add(int.Parse(shot, System.Globalization.CultureInfo.InvariantCulture));
        }

        // The result is the smallest of 8, the frame budget and the earliest screenshot frame,
        // whatever order the shots are listed in: a budget of 60 with shots 30 and 5 gives 5.
        Assert.Equal(limit, Norvane.Desktop.DesktopHost.FramesAheadLimit(options));
    }

    [Fact]
    public void One_data_folder_serves_one_instance_until_its_lock_is_released()
    {
        using var host = new TestHost();
        var folder = AppPlatform.PersistentDataPath;

        using (var first = InstanceLock.TryAcquire(folder, out var none))
        {
            Assert.NotNull(first);
            Assert.Equal("", none);

            // The lock also holds against a second attempt from the same process, which is what
            // lets one test play both instances.
            Assert.Null(InstanceLock.TryAcquire(folder, out var reason));
            Assert.StartsWith("the game is already running", reason);
            // The lock belongs to the folder, so a different folder can be taken at the same time.
            Assert.NotNull(InstanceLock.TryAcquire(Path.Combine(host.RootFolder, "other"), out _));
        }

        using var again = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_whose_writes_fail_still_locks_the_folder_and_its_failures_are_logged_not_thrown()
    {
        using var host = new TestHost();
        var folder = AppPlatform.PersistentDataPath;

        // The third argument opens the lock file in place of the default, here with a stream whose
        // writes fail.
        var held = InstanceLock.TryAcquire(folder, out var none, static path => new FullDiskStream(path));

        Assert.NotNull(held);
        Assert.Equal("", none);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.Contains(InstanceLock.FileName, StringComparison.Ordinal) &&
                                                w.Contains("No space left on device", StringComparison.Ordinal));
        // The stream was opened with FileShare.None and is still open, so a second opening is
        // refused although nothing could be written.
        Assert.Null(InstanceLock.TryAcquire(folder, out var reason));
        Assert.StartsWith("the game is already running", reason);

        // Closing the stream throws, and Dispose has to turn that into a warning and still give up
        // the folder.
        held.Dispose();

        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.Contains("was not closed cleanly", StringComparison.Ordinal));
        using var again = InstanceLock.TryAcquire(folder, out _);
        Assert.NotNull(again);
    }

    /// <summary>A file on a full disk: every write fails, and so does the close that would write what is left.</summary>
    private sealed class FullDiskStream(string path) : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
    {
        public override void Write(ReadOnlySpan<byte> buffer) => throw Full();

        public override void Write(byte[] buffer, int offset, int count) => throw Full();

        protected override void Dispose(bool disposing)
        {
            // The base goes first so that the file handle is really released before the exception;
            // otherwise the folder could not be locked again. A finalizer run (disposing false)
            // must not throw, hence the check.
            base.Dispose(disposing);
            if (disposing)
            {
                throw Full();
            }
        }

        private IOException Full() => new("No space left on device : '" + Name + "'");
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_lock_is_a_reason_of_its_own()
    {
        using var host = new TestHost();
        // A directory already has the lock file's name, so no file can be opened there. The reason
        // must then blame the folder and not a running game.
        Directory.CreateDirectory(Path.Combine(AppPlatform.PersistentDataPath, InstanceLock.FileName));

        Assert.Null(InstanceLock.TryAcquire(AppPlatform.PersistentDataPath, out var reason));
        Assert.StartsWith("the data folder ", reason);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lock_file_left_by_the_last_run_that_cannot_be_opened_says_the_data_folder_cannot_be_written_and_where(bool readOnlyFileSystem)
    {
        using var host = new TestHost();
        var folder = AppPlatform.PersistentDataPath;
        Directory.CreateDirectory(folder);
        // A leftover file alone does not mean that the game is running; what decides is whether it
        // can be opened.
        File.WriteAllText(Path.Combine(folder, InstanceLock.FileName), "4711\n");

        // What the file system answers when the lock file is opened for writing: a read-only mount, or a file and
        // folder that are not the user's to write.
        var held = InstanceLock.TryAcquire(folder, out var reason, path => readOnlyFileSystem
            ? throw new IOException("Read-only file system : '" + path + "'", 30)
            : throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied."));

        Assert.Null(held);
        Assert.StartsWith("the data folder " + folder + " cannot be written", reason);
    }

    [Fact]
    public void The_first_start_up_failure_is_kept_with_one_error_line_and_a_restart_clears_it()
    {
        using var host = new TestHost();
        Assert.False(StartupFailure.HasFailed);

        StartupFailure.Report("the saved game could not be opened");
        StartupFailure.Report("the services could not start");

        // The first reason wins: the second report neither replaces it nor writes another error
        // line.
        Assert.Equal("the saved game could not be opened", StartupFailure.Reason);
        Assert.Single(host.Log.Errors, e => e.StartsWith("start-up failed: ", StringComparison.Ordinal));
        host.Restart();
        Assert.False(StartupFailure.HasFailed);
    }
}
