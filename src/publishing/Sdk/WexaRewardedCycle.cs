using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// One rewarded video from its show to its end: the close and the reward decision may come in either order, and
/// the video ends once both came.
/// </summary>
public sealed class WexaRewardedCycle
{
    private bool _closed;
    private bool _gotResult;
    private bool _rewarded;

    /// <summary>Whether a video was shown and has not ended.</summary>
    public bool Open { get; private set; }

    /// <summary>Whether the open video misses its close or its decision.</summary>
    public bool Incomplete => Open && !(_closed && _gotResult);

    public bool Closed => _closed;

    public bool GotResult => _gotResult;

    /// <summary>A new video is shown: nothing of it has come yet.</summary>
    public void Start() => (_closed, _gotResult, _rewarded, Open) = (false, false, false, true);

    public void Close() => _closed = true;

    public void Decide(bool rewarded) => (_gotResult, _rewarded) = (true, rewarded);

    /// <summary>The video's reward once both its close and its decision came (the cycle then starts over); none
    /// before (logged).</summary>
    public bool? TryFinish()
    {
        if (!_closed)
        {
            EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult did not get close yet.");
            return null;
        }

        if (!_gotResult)
        {
            EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult did not get result yet.");
            return null;
        }

        EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult got result and close.");
        var result = _rewarded;
        (_closed, _gotResult, _rewarded, Open) = (false, false, false, false);
        return result;
    }
}
