/*
 * Covers the settings record through SettingsStateModel, and the start flag and scene name of
 * GameStateModel. The settings setters save at once, so the tests look at the model's answers and
 * at the JSON in the settingsState row. Counting the UpdateState calls tells a change that was
 * saved from one made in memory only.
 */
using Mirlix.Data;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class SettingsTests
{
    [Fact]
    public void A_fresh_record_has_every_switch_on_and_no_language()
    {
        using var world = new ModelWorld();
        var settings = world.Get<SettingsStateModel>();

        Assert.Equal((true, true, true, null), (settings.SoundOn(), settings.MusicOn(), settings.VibrationOn(), settings.Language()));
        var fresh = new SettingsStateData();
        Assert.Equal((true, true, true, null), (fresh.sound, fresh.music, fresh.vibration, fresh.language));
    }

    [Fact]
    public void Toggles_flip_their_switch_and_save_each_time()
    {
        using var world = new ModelWorld();
        var settings = world.Get<SettingsStateModel>();

        // The result tells whether the save worked, not the new position: the switch goes off here
        // and the call still returns true.
        Assert.True(settings.ToogleVibration());
        Assert.False(settings.VibrationOn());
        Assert.True(settings.ToogleVibration());
        Assert.True(settings.ToggleSound());
        Assert.True(settings.ToggleMusic());

        Assert.True(settings.VibrationOn());
        Assert.Equal(4, world.Count(nameof(IGameDB.UpdateState)));
        var stored = RecordJson.FromJson<SettingsStateData>(StateData(world.LocalPath, "settingsState")!)!;
        Assert.Equal((false, false, true), (stored.sound, stored.music, stored.vibration));
    }

    [Fact]
    public void Promotion_eligibility_is_the_exact_text_true()
    {
        using var world = new ModelWorld();
        var settings = world.Get<SettingsStateModel>();

        // The first read adds the missing property to the record as "False" without saving; it
        // reaches the row with the next save, here that of the language.
        Assert.False(settings.EligibleForPromotion());
        Assert.Equal(0, world.Count(nameof(IGameDB.UpdateState)));
        settings.SetLanguage("en");
        Assert.Contains("{\"id\":\"eligibleForPromotion\",\"type\":0,\"value\":\"False\"}", StateData(world.LocalPath, "settingsState"));

        Assert.True(settings.SetPromotionEligibility(true));
        Assert.True(settings.EligibleForPromotion());
        Assert.True(settings.SetPromotionEligibility(false));
        Assert.False(settings.EligibleForPromotion());
        // Two sets and several reads still share one property entry.
        Assert.Single(settings.GetState()!.properties);
    }

    [Fact]
    public void The_game_state_remembers_the_start_and_the_last_scene()
    {
        // Built with new, as it needs neither a database nor injection.
        var game = new GameStateModel();
        Assert.Equal((false, ""), (game.GameStarted, game.CurrentSceneName));

        game.StartGame();
        game.StartScene("Home");
        game.StartScene("Home");
        game.StartGame();

        Assert.Equal((true, "Home"), (game.GameStarted, game.CurrentSceneName));
    }
}
