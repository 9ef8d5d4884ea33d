/*
 * Checks when the session start command opens its location, by launch count and configuration.
 * Each case builds a data world with two parameter rows, stores the launch count, wires the
 * command by hand and executes it. The recording location manager then shows whether a handle was
 * opened and with which value.
 */
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Testing;
using Mirlix.Tests.Data;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class SessionStartTests
{
    /// <summary>
    /// One launch is skipped and two are enough; the third case shows that the parameter lets even
    /// the first launch through.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(1, true, true)]
    public void The_session_start_waits_for_the_second_launch_unless_the_first_session_is_asked_for(int launches, bool onFirstSession, bool attempted)
    {
        // The rows are supplied while the world is built, so the configuration model already
        // contains them when the command asks for its parameters.
        using var world = new ModelWorld(s => s.Rows[GeneralParameterConfigData.TableName] = ModelWorld.Rows(GeneralParameterConfigData.TableName,
            new GeneralParameterConfigData { id = "ShowSessionStartOnFirstSession", type = "bool", value = onFirstSession ? "true" : "false" },
            new GeneralParameterConfigData { id = ShowSessionStartCommand.SessionStartTimeOut, type = "float", value = "4.5" }));
        WexaPlatform.Override = WexaPlatformKind.Android;
        // The command reads the launch count from preferences, so it must be stored before
        // Execute.
        NVPreferences.SetValue(ShowSessionStartCommand.TimesLaunchedKey, launches);
        var locations = new Locations();
        var command = new ShowSessionStartCommand
        {
            locationManager = locations,
            generalParamtersConfigModel = world.Get<GeneralParameterConfigModel>(),
            requestBannersSignal = new(),
            logger = new ConsoleLogger(),
        };

        command.Execute();

        // An attempt means exactly one open with the configured 4.5; a skipped start must leave no
        // open at all, which the flattened list covers even when no handle exists.
        Assert.Equal(attempted ? [4.5f] : [], locations.Handles.SelectMany(h => h.Opens));
        // The skip message is tied to the outcome both ways: it must appear when nothing opens and
        // be absent otherwise.
        Assert.Equal(!attempted, world.Host.Log.Contains("ShowSessionStartCommand: skipping show in first game session"));
    }

    /// <summary>
    /// Keeps every handle it hands out, so the test can read the opens after the command has
    /// finished.
    /// </summary>
    private sealed class Locations : ILocationManager
    {
        public List<LocationTests.RecordingHandle> Handles { get; } = new();

        public LocationResultSignal locationClosedSignal { get; } = new();

        public LocationResultSignal locationLoadedSignal { get; } = new();

        public IPopupHandle Get(ApplicationLocation location)
        {
            var handle = new LocationTests.RecordingHandle { Location = location };
            Handles.Add(handle);
            return handle;
        }

        /// <summary>
        /// Readiness is constant here, so a skipped start can only come from the launch rule.
        /// </summary>
        public bool IsReady(ApplicationLocation location) => true;

        public Norvane.Injection.IPromise<LocationResult> Show(ApplicationLocation location) => new Norvane.Injection.Promise<LocationResult>();
    }
}
