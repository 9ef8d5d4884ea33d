using Mirlix.Social.Teams;
using Norvane.Engine;

namespace Mirlix.Social.Realtime;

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
