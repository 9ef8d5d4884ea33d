using Norvane.Engine;

namespace Mirlix.Social;

/// <summary>
/// The base of the realtime messages: a message is its fields only, each 32-bit integer as four little-endian
/// bytes, with no tag or length, so the receiver must know which kind it reads.
/// </summary>
public class BaseDto
{
    public byte[] Serialize()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            DoSerialize(writer);
        }

        return stream.ToArray();
    }

    /// <summary>Fills the fields from the bytes; a block shorter than the kind needs is refused with a log line and
    /// leaves the fields as they were. Bytes past the fields are ignored.</summary>
    public bool Desserialize(byte[] bytes)
    {
        if ((bytes?.Length ?? 0) < Size)
        {
            EngineLog.Error(GetType().Name + ": a message of " + (bytes?.Length ?? 0) + " bytes is too short; " + Size + " are needed");
            return false;
        }

        using var reader = new BinaryReader(new MemoryStream(bytes!));
        DoDesserialize(reader);
        return true;
    }

    /// <summary>The bytes this kind's fields take.</summary>
    public virtual int Size => 0;

    public virtual void DoSerialize(BinaryWriter writer)
    {
    }

    public virtual void DoDesserialize(BinaryReader reader)
    {
    }
}

/// <summary>A ping: no fields.</summary>
public class PingDto : BaseDto
{
}

/// <summary>The seed of a realtime match's random numbers.</summary>
public class SyncRealtimeDto : BaseDto
{
    public int randomSeed;

    public override int Size => 4;

    public override void DoSerialize(BinaryWriter writer) => writer.Write(randomSeed);

    public override void DoDesserialize(BinaryReader reader) => randomSeed = reader.ReadInt32();
}

/// <summary>A player's final score.</summary>
public class GameOverDto : BaseDto
{
    public int score;

    public override int Size => 4;

    public override void DoSerialize(BinaryWriter writer) => writer.Write(score);

    public override void DoDesserialize(BinaryReader reader) => score = reader.ReadInt32();
}

/// <summary>A player is ready to play a level.</summary>
public class ReadyDto : BaseDto
{
    public int level;

    public override int Size => 4;

    public override void DoSerialize(BinaryWriter writer) => writer.Write(level);

    public override void DoDesserialize(BinaryReader reader) => level = reader.ReadInt32();
}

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
