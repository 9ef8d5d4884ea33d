using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Server;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Requests;

/// <summary>The player's friends, read from "relationship_state"; a lookup of an id not in the table answers the
/// neutral value (empty text, 0).</summary>
public class RelationshipStateModel : SharedStateModel<RelationshipStateData>
{
    [Inject]
    public ProgressStateModel progressStateModel = null!;

    [Inject]
    public RelationshipsUpdateSignal relationshipsUpdateSignal = null!;

    public int GetFriendCount() => _sharedStateItems.Count;

    /// <summary>Copies of the friend rows in table order.</summary>
    public List<RelationshipStateData> GetFriends() => _sharedStateItems.Select(f => f.Clone()).ToList();

    private RelationshipStateData? Friend(string friendId) => _sharedStateItems.FirstOrDefault(f => f.id == friendId);

    public string GetFriendName(string friendId) => Friend(friendId)?.name ?? "";

    public int GetFriendMaxLevel(string friendId) => Friend(friendId)?.progress?.maxLevel ?? 0;

    public int GetFriendTopScore(string friendId) => Friend(friendId)?.progress?.topScore ?? 0;

    public string GetFriendImage(string friendId) => Friend(friendId)?.image?.value ?? "";

    public string GetFriendFBNetworkId(string friendId)
    {
        var id = Friend(friendId)?.socialNetworks.FirstOrDefault()?.id ?? "";
        EngineLog.Log("Friend State " + id);
        return id;
    }

    /// <summary>The friend to beat next: the lowest top score at or above the player's, else the highest below it.</summary>
    public RelationshipStateData? GetNextFriendByScore()
    {
        var own = progressStateModel.GetState()?.topScore ?? 0;
        var ordered = _sharedStateItems.OrderByDescending(f => f.progress?.topScore ?? 0).ToList();
        var next = ordered.Where(f => (f.progress?.topScore ?? 0) >= own).LastOrDefault() ??
                   ordered.FirstOrDefault(f => (f.progress?.topScore ?? 0) < own);
        if (next is null)
        {
            EngineLog.Log("RelationshipStateModel.GetNextFriendByScore - Could not find any friends");
        }

        return next?.Clone();
    }

    public override bool ValidateAfterSync()
    {
        base.ValidateAfterSync();
        EngineLog.Log("Received new relationship data");
        relationshipsUpdateSignal.Dispatch();
        return true;
    }
}

/// <summary>The friends' scores per level, read from "relationship_score_state".</summary>
public class RelationshipScoreStateModel : SharedStateModel<RelationshipScoreStateData>
{
    /// <summary>A copy of the level's scores; null when no row holds the level.</summary>
    public List<ScoreData>? GetScores(string levelConfigId) =>
        _sharedStateItems.FirstOrDefault(r => r.id == levelConfigId)?.scores.Select(s => s.Clone()).ToList();

    public string GetTableName() => RelationshipScoreStateData.TABLE_NAME;
}

/// <summary>Loads every friend's picture into the remote image cache after new friend rows arrived.</summary>
public class HandleRelationshipsUpdateCommand : Kernel.Views.GameCommand
{
    [Inject]
    public RemoteImageService remoteImageService = null!;

    [Inject]
    public RelationshipStateModel relationshipStateModel = null!;

    public override void Execute()
    {
        EngineLog.Log("HandleRelationshipsUpdageCommand.Execute - Updating all images");
        foreach (var friend in relationshipStateModel.GetFriends())
        {
            var image = relationshipStateModel.GetFriendImage(friend.GetId());
            if (image.Length > 0)
            {
                EngineLog.Log("HandleRelationshipsUpdateCommand - Adding image to cache...");
                remoteImageService.getCachedWWW(image);
            }
        }
    }
}
