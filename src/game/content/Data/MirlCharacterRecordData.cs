using System.Text;
using System.Text.Json;
using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>The saved outfit: which model wears it and which assets, each id preceded by ";". Stored as compact
/// JSON text in the game record.</summary>
public class MirlCharacterRecordData
{
    public string characterType = "";

    public string clothesContentString = "";

    public MirlCharacterRecordData()
    {
    }

    /// <summary>Reads the JSON form; a missing "characterType" reads as "None", a missing list as no ids. A text
    /// that is not a JSON object reads as both, with one log line.</summary>
    public MirlCharacterRecordData(string json)
    {
        characterType = nameof(GameCharacterTypes.None);
        if (string.IsNullOrWhiteSpace(json))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning("the saved outfit is not a JSON object; read as none");
                return;
            }

            if (doc.RootElement.TryGetProperty("characterType", out var type) && type.ValueKind == JsonValueKind.String)
            {
                characterType = type.GetString() ?? characterType;
            }

            if (doc.RootElement.TryGetProperty("clothesContentString", out var clothes) &&
                clothes.ValueKind == JsonValueKind.String)
            {
                clothesContentString = clothes.GetString() ?? "";
            }
        }
        catch (JsonException e)
        {
            EngineLog.Warning("the saved outfit could not be read (" + e.Message + "); read as none");
        }
    }

    public MirlCharacterRecordData(string typeName, IEnumerable<string> ids)
    {
        characterType = typeName;
        var text = new StringBuilder();
        foreach (var id in ids)
        {
            text.Append(';').Append(id);
        }

        clothesContentString = text.ToString();
    }

    public string ToJsonString()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("characterType", characterType);
            writer.WriteString("clothesContentString", clothesContentString);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public List<string> GetRecordClothesList() =>
        clothesContentString.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>The model named by <see cref="characterType"/>; None for a name that is no model.</summary>
    public GameCharacterTypes GetRecordCharacterType() =>
        Enum.TryParse<GameCharacterTypes>(characterType, false, out var type) && Enum.IsDefined(type) &&
        !int.TryParse(characterType, out _)
            ? type
            : GameCharacterTypes.None;
}
