/*
 * Defines the rows that hold the player's friends and, for each level, the friends' scores. The
 * friend and score models search these rows by id and hand out clones, so callers can change what
 * they get without touching the shared table. Each row names its own table, and the interface's
 * Clone forwards to the typed one.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Social.Requests;

/// <summary>One friend: a row of "relationship_state", filled by the server.</summary>
public class RelationshipStateData : ISharedData
{
    public const string TABLE_NAME = "relationship_state";

    public string? id;
    public List<SocialNetworkData> socialNetworks = new();
    public string? name;
    public ProgressStateData progress = new();
    public AssetData? image;
    public int requestCount;
    public string? timeFromLastRequest;

    public string GetTableName() => TABLE_NAME;

    /// <summary>
    /// A row without an id answers empty text, never null.
    /// </summary>
    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "[RelationshipStateData: id={0}, socialNetworks={1}, name={2}, progress={3}, image={4}, requestCount={5}, timeFromLastRequest={6}]",
        id, socialNetworks.ArrayString(), name, progress?.ToLogString(), image, requestCount, timeFromLastRequest);

    ISharedData ISharedData.Clone() => Clone();

    public RelationshipStateData Clone()
    {
        // The memberwise copy shares its reference fields, so the lists and objects are replaced
        // below; a new mutable field needs the same step.
        var copy = (RelationshipStateData)MemberwiseClone();
        copy.socialNetworks = RecordLists.Copy(socialNetworks, n => n.Clone());
        // A missing progress becomes an empty one, so a copy always has progress even when its
        // source has none.
        copy.progress = progress?.Clone() ?? new ProgressStateData();
        copy.image = image?.Clone();
        return copy;
    }
}

/// <summary>One friend's score.</summary>
public class ScoreData
{
    public string? playerId;
    public int score;

    /// <summary>
    /// Clone's object initializer needs this constructor, since declaring the other one removes the
    /// implicit default.
    /// </summary>
    public ScoreData()
    {
    }

    public ScoreData(string playerId, int score)
    {
        this.playerId = playerId;
        this.score = score;
    }

    public ScoreData Clone() => new() { playerId = playerId, score = score };

    public override string ToString() => "[ScoreData: playerId=" + playerId + ", score=" + score.ToString(CultureInfo.InvariantCulture) + "]";
}

/// <summary>The friends' scores of one level: a row of "relationship_score_state".</summary>
public class RelationshipScoreStateData : ISharedData
{
    public const string TABLE_NAME = "relationship_score_state";

    /// <summary>The level config id.</summary>
    public string? id;
    public List<ScoreData> scores = new();

    public string GetTableName() => TABLE_NAME;

    public string GetId() => id ?? "";

    public string ToLogString() => "[RelationshipScoreStateData: id=" + id + ", scores=" + scores.ArrayString() + "]";

    ISharedData ISharedData.Clone() => Clone();

    public RelationshipScoreStateData Clone() => new() { id = id, scores = RecordLists.Copy(scores, s => s.Clone()) };
}
