using Mirlix.Social.Teams;
using Norvane.Engine;

namespace Mirlix.Social.Realtime;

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
