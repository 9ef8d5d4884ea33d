using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Settings;

/// <summary>The state "settingsState": the sound, music and vibration switches, the language and free properties.</summary>
public class SettingsStateData : IStateData
{
    public const string StateName = "settingsState";

    public bool sound = true;
    public bool music = true;
    public bool vibration = true;

    /// <summary>Compared with the language of text rows; none until one is set.</summary>
    public string? language;

    public List<GenericPropertyData> properties = new();

    public string GetStateName() => StateName;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "SettingsStateData: Sound: {0}, Music: {1}, Vibration: {2}, Language: {3}, Properties: {4}",
        sound, music, vibration, language, properties.ArrayString());

    IStateData IStateData.Clone() => Clone();

    public SettingsStateData Clone()
    {
        var copy = (SettingsStateData)MemberwiseClone();
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>
/// The player's settings ("settingsState"). Every change is saved at once. While no record is loaded, the switches
/// read as a new record's (on), the language as none, and changes answer false with an error line.
/// </summary>
public class SettingsStateModel : StateModel<SettingsStateData>
{
    /// <summary>The id of the promotion-eligibility property.</summary>
    public const string EligibleProperty = "eligibleForPromotion";

    public bool SoundOn() => _data?.sound ?? true;

    public bool MusicOn() => _data?.music ?? true;

    public bool VibrationOn() => _data?.vibration ?? true;

    public bool ToggleSound() => SaveChange(nameof(ToggleSound), d => d.sound = !d.sound);

    public bool ToggleMusic() => SaveChange(nameof(ToggleMusic), d => d.music = !d.music);

    public bool ToogleVibration() => SaveChange(nameof(ToogleVibration), d => d.vibration = !d.vibration);

    public string? Language() => _data?.language;

    public bool SetLanguage(string? language) => SaveChange(nameof(SetLanguage), d => d.language = language);

    /// <summary>True only when the property holds exactly "true". A record without the property gets it in memory
    /// (Bool, "False"; not saved).</summary>
    public bool EligibleForPromotion() => _data?.properties.GetBoolProperty(EligibleProperty) ?? false;

    /// <summary>Sets the property to "true" or "false" (adding it when missing) and saves.</summary>
    public bool SetPromotionEligibility(bool eligible) =>
        SaveChange(nameof(SetPromotionEligibility), d => d.properties.SetProperty(EligibleProperty, eligible));
}

/// <summary>The run's situation, kept in memory only: whether the game has started and which scene runs.</summary>
public class GameStateModel
{
    private bool _gameStarted;
    private string _currentSceneName = "";

    public bool GameStarted => _gameStarted;

    public string CurrentSceneName => _currentSceneName;

    /// <summary>Sets the started flag; nothing clears it.</summary>
    public void StartGame() => _gameStarted = true;

    public void StartScene(string sceneName) => _currentSceneName = sceneName;
}
