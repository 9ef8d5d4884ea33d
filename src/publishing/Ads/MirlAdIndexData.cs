/*
 * Builds the cross-promotion index from parsed JSON and refuses it as a whole, with a warning,
 * when the object is null or its version differs from DataVersion. Entries of the app list are
 * handed to MirlAdIndexAppData.PhaseData with a fixed platform key and the device's language.
 * MirlAdDownloadManager treats a null index from the network as a failure and turns to its cached
 * copy if there was one.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The cross-promotion index: version "0.1", its update time, the main app, the loop delay and the apps.</summary>
public sealed class MirlAdIndexData
{
    public const string mDataVersionKey = "version";
    public const string mUpdateTimeKey = "time";
    public const string mMainAppIdKey = "main_app_id";
    public const string mLoopDelayKey = "loop_delay";
    public const string mAppDatasKey = "more_apps";
    public const string DataVersion = "0.1";

    public string UpdateTime { get; private set; } = "";

    public long MainAppId { get; private set; }

    public double LoopDelay { get; private set; }

    /// <summary>
    /// Null when "more_apps" is missing or not an array; an empty array gives an empty list.
    /// </summary>
    public List<MirlAdIndexAppData>? AppDatas { get; private set; }

    /// <summary>The index of a JSON object, or none when it is none or of another version.</summary>
    public static MirlAdIndexData? PhaseData(Dictionary<string, object?>? json)
    {
        if (json is null)
        {
            EngineLog.Warning("MirlAdIndexData->PhaseData: json object is NULL !");
            return null;
        }

        // The version must be a JSON string: the number 0.1 reads as the empty string and is
        // refused.
        var version = MirlAdHelper.PhaseStringFromJson(json, mDataVersionKey);
        if (version != DataVersion)
        {
            EngineLog.Warning("MirlAdIndexData->PhaseData: data version [" + version + "] NOT matched !");
            return null;
        }

        var index = new MirlAdIndexData
        {
            UpdateTime = MirlAdHelper.PhaseStringFromJson(json, mUpdateTimeKey),
            MainAppId = (long)MirlAdHelper.PhaseNumberFromJson(json, mMainAppIdKey),
            LoopDelay = MirlAdHelper.PhaseNumberFromJson(json, mLoopDelayKey),
        };
        if (MirlAdHelper.PhaseArrayFromJson(json, mAppDatasKey) is { } apps)
        {
            var language = MirlAdHelper.DataKey_Language;
            // The first OfType skips entries that are not JSON objects, nulls included, so one bad
            // entry does not cost the whole list; the second drops null results. The order of the
            // remaining apps is kept.
            index.AppDatas = apps.OfType<Dictionary<string, object?>>()
                .Select(app => MirlAdIndexAppData.PhaseData(app, MirlAdHelper.DataKey_Platform, language))
                .OfType<MirlAdIndexAppData>().ToList();
        }

        return index;
    }
}
