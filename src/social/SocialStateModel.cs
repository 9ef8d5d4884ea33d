/*
 * Wraps the "socialState" record in getters that answer an empty string for a missing record or
 * field, and in setters that pass a small edit to the inherited SaveChange. After a
 * synchronisation PerformAfterSync looks for a profile picture and, if one is set, dispatches its
 * address. The waiting-for-login flag lives in the preferences and not in the record. SocialSync
 * compares the network ids kept here with the account to be linked and writes an id back once the
 * server has answered with the same player.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The player's social identity. Every setter saves the record at once (marked for the next upload).</summary>
public class SocialStateModel : StateModel<SocialStateData>
{
    public const string WaitingForSocialLoginKey = "WaitingForSocialLogin";

    [Inject]
    public SocialImageReadySignal socialImageReadySignal = null!;

    /// <summary>A social-network login was started and has not reported yet; kept in the preferences.</summary>
    public bool WaitingForSocialLogin
    {
        // A missing key reads as 0 and so as false; a stored number other than 1 is false too.
        get => NVPreferences.GetValue(WaitingForSocialLoginKey, 0) == 1;
        set => NVPreferences.SetValue(WaitingForSocialLoginKey, value ? 1 : 0);
    }

    public string GetPlayerId() => _data?.playerId ?? "";

    public string GetPlayerName() => _data?.playerName ?? "";

    public string GetFacebookId() => _data?.facebookId ?? "";

    public string GetFacebookName() => _data?.facebookName ?? "";

    public string GetGameCenterId() => _data?.gameCenterId ?? "";

    public string GetGooglePlayId() => _data?.googlePlayId ?? "";

    public string GetEmail() => _data?.email ?? "";

    public bool SetPlayerId(string value) => SaveChange(nameof(SetPlayerId), d => d.playerId = value);

    public bool SetPlayerName(string value) => SaveChange(nameof(SetPlayerName), d => d.playerName = value);

    public bool SetFacebookId(string value) => SaveChange(nameof(SetFacebookId), d => d.facebookId = value);

    public bool SetFacebookName(string value) => SaveChange(nameof(SetFacebookName), d => d.facebookName = value);

    public bool SetGameCenterId(string value) => SaveChange(nameof(SetGameCenterId), d => d.gameCenterId = value);

    public bool SetGooglePlayId(string value) => SaveChange(nameof(SetGooglePlayId), d => d.googlePlayId = value);

    public bool SetEmail(string value) => SaveChange(nameof(SetEmail), d => d.email = value);

    public string GetNetworkUserId(SocialNetwork network) => _data?.GetNetworkUserId(network) ?? "";

    /// <summary>Stores the user id of a network; a network without an id field changes nothing and answers false.</summary>
    public bool SetNetworkUserId(SocialNetwork network, string userId) => network switch
    {
        SocialNetwork.Facebook => SetFacebookId(userId),
        SocialNetwork.GameCenter => SetGameCenterId(userId),
        SocialNetwork.PlayServices => SetGooglePlayId(userId),
        _ => false,
    };

    /// <summary>
    /// Looks at the value alone: the default picture has an empty value and therefore counts as no
    /// picture.
    /// </summary>
    public bool HasProfileImage() => !string.IsNullOrEmpty(_data?.profileImage?.value);

    /// <summary>
    /// Callers get a clone, so editing the result leaves the record alone. The fallback is of type
    /// String, which SetProfileImage would refuse.
    /// </summary>
    public AssetData GetProfileImage() => _data?.profileImage?.Clone() ?? new AssetData("", AssetType.String, "");

    /// <summary>Takes only a picture of type Image.</summary>
    public bool SetProfileImage(AssetData image)
    {
        // Refused before SaveChange runs, so the previous picture stays in place.
        if (image is null || image.assetType != AssetType.Image)
        {
            EngineLog.Error("ProfileImage needs to be of type Image.");
            return false;
        }

        // The record keeps its own clone; otherwise a caller that edits its image later would
        // change the record without a save.
        return SaveChange(nameof(SetProfileImage), d => d.profileImage = image.Clone());
    }

    public override void PerformAfterSync() => CheckIfSocialImageReady();

    public void CheckIfSocialImageReady()
    {
        // Each call with a picture set dispatches again, changed or not, so listeners must accept
        // repeats. The check also proves the record, the picture and its address non-null for the
        // dispatch.
        if (HasProfileImage())
        {
            socialImageReadySignal.Dispatch(_data!.profileImage.value!);
        }
    }
}
