using Mirlix.Social.Teams;
using Norvane.Engine;

namespace Mirlix.Social.Realtime;

/// <summary>The one-way latency to a peer, from ten timed round trips on the game clock; samples more than 35 % off
/// the average are dropped before the estimate.</summary>
public class LatencyData
{
    public const int NUM_OF_SAMPLES = 10;

    private LinkedList<float> _samplesList = new();
    private float _lastTime;

    public LatencyData() => Reset();

    public int SampleCount => _samplesList.Count;

    public void Reset() => _samplesList = new LinkedList<float>();

    public void StartSample() => _lastTime = Time.GameTime;

    public void EndSample() => _samplesList.AddLast((Time.GameTime - _lastTime) * 0.5f);

    public bool IsFinished => _samplesList.Count == NUM_OF_SAMPLES;

    /// <summary>The estimate in seconds; 0 without samples.</summary>
    public float CalcLatency()
    {
        if (_samplesList.Count == 0)
        {
            return 0f;
        }

        var average = CalcAverage();
        var node = _samplesList.First;
        while (node is not null)
        {
            var next = node.Next;
            if (Math.Abs((node.Value - average) / average) > 0.35f)
            {
                _samplesList.Remove(node);
            }

            node = next;
        }

        return _samplesList.Count == 0 ? 0f : CalcAverage();
    }

    private float CalcAverage()
    {
        EngineLog.Log(" CalcAverage ");
        var sum = 0f;
        foreach (var sample in _samplesList)
        {
            sum += sample;
        }

        return sum / _samplesList.Count;
    }
}
