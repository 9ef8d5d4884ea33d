using Mirlix.Publishing.Ads;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The SDK parts' wishes to pause the game's music, by caller: a pause is announced at once, a release
/// only when no caller holds a pause, and only for content that plays music.</summary>
public sealed class WexaMusicPauses
{
    private Dictionary<string, bool>? _musicPauseDic;

    /// <summary>Records the caller's wish; answers whether <paramref name="pause"/> is to be announced.</summary>
    public bool Record(long attributes, bool pause, string caller, bool debugMode)
    {
        _musicPauseDic ??= new Dictionary<string, bool>(StringComparer.Ordinal);
        _musicPauseDic[caller] = pause;
        var noneHeld = !_musicPauseDic.Values.Any(v => v);
        if (debugMode)
        {
            foreach (var (name, value) in _musicPauseDic)
            {
                EngineLog.Log("Current music pause dictionary entry :: " + name + ", " + value);
            }
        }

        return (attributes & LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC) != 0 && (pause || noneHeld);
    }
}
