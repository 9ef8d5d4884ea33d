/*
 * Checks RavikSettingsData.Instance, which loads the settings asset from Resources, keeps a
 * default instance when the asset is missing or has another type, and passes its logger switch on
 * to CoreLogger.Enabled.
 */
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Settings;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class SettingsAssetTests : KernelFixture
{
    [Fact]
    public void Without_the_asset_a_fresh_instance_with_the_defaults_is_kept()
    {
        var settings = RavikSettingsData.Instance;

        Assert.Equal((true, true, true, true, true, false, false),
            (settings.IsConnectionEnabled, settings.SocialScoreRefreshCoolDownEnabled, settings.IsDebugEnabled, settings.IsRewardSystemEnabled,
                settings.isEventSystemEnabled, settings.IsCoreLoggerEnabled, settings.IsShowingSessionStartInEditor));
        // The default instance is kept too, so changes made to it are not lost on the next access.
        Assert.Same(settings, RavikSettingsData.Instance);
        Assert.Equal("isConnectionEnabled:True", settings.ToString());
    }

    [Fact]
    public void A_resource_of_another_type_counts_as_missing()
    {
        Resources.Register(RavikSettingsData.ResourceName, new TextAsset("RavikSettingsData", "{}"));

        Assert.True(RavikSettingsData.Instance.IsDebugEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_the_asset_applies_its_logger_switch(bool enabled)
    {
        CoreLogger.Enabled = !enabled;
        Resources.Register(RavikSettingsData.ResourceName, () => new RavikSettingsData { IsCoreLoggerEnabled = enabled, IsDebugEnabled = false });
        // The global switch is set to the opposite value right before the load. If it already
        // matched, the test would pass even when loading changed nothing.
        CoreLogger.Enabled = !enabled;

        var settings = RavikSettingsData.Instance;

        Assert.Equal(enabled, CoreLogger.Enabled);
        Assert.False(settings.IsDebugEnabled);
    }

    [Fact]
    public void Setting_the_logger_switch_turns_info_and_debug_lines_on()
    {
        CoreLogger.Enabled = false;

        // The setter acts at once on the running logger, without loading the asset again.
        RavikSettingsData.Instance.IsCoreLoggerEnabled = true;
        CoreLogger.LogInfo("probe");

        Assert.Contains("Info|Default|probe", Lines.All);
    }
}
