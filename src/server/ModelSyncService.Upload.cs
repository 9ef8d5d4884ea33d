using System.Collections;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mirlix.Data.Store;
using Mirlix.Foundation.Text;
using Norvane.Engine;

namespace Mirlix.Server;

// Pushing local configuration rows to the server's admin end point (development builds, in the editor's upload
// scene only).
public partial class ModelSyncService
{
    /// <summary>Uploads one configuration record as a one-element array to "admin/gamedata/" + its server table.</summary>
    public IEnumerator UploadConfig(IConfigData data)
    {
        if (!EngineScenes.ActiveSceneName.Contains("Upload", StringComparison.Ordinal) || !AppPlatform.IsEditor)
        {
            EngineLog.Error(Tag + " Uploading is only allowed from upload scene & in engine editor");
            yield break;
        }

        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.UploadConfig, HandleUploadConfigRepsonse,
            UploadBody(data), null, ServerTableName(data.GetTableName()));
    }

    /// <summary>The request body of a record: [document], a blob wrapped, "id" set to the record's id.</summary>
    public static string UploadBody(IConfigData data)
    {
        var document = JsonNode.Parse(RecordJson.ToJson(data)) ?? new JsonObject();
        var sent = PreSend(data, document);
        if (sent is JsonObject sentObject)
        {
            sentObject["id"] = data.GetId();
        }

        return new JsonArray(sent).ToJsonString();
    }

    public void HandleUploadConfigRepsonse(ConnectionHandler.RequestResult result, string response)
    {
        if (result == ConnectionHandler.RequestResult.Ok)
        {
            EngineLog.Log(Tag + " HandleUploadConfigRepsonse (result=" + result + ")\nresponse=" + (response ?? "").SSubstring(200));
            return;
        }

        EngineLog.Error(Tag + " Error response: " + result + " response: " + response);
        HandleErrorResponse(result, response ?? "");
    }

    /// <summary>The server's name of a local table: "_Config" and "_config" dropped, "_x" turned into "X", the first
    /// letter upper-cased ("general_parameter_config" gives "GeneralParameter").</summary>
    public static string ServerTableName(string tableName)
    {
        var name = tableName.Replace("_Config", "", StringComparison.Ordinal).Replace("_config", "", StringComparison.Ordinal);
        name = Regex.Replace(name, "_([a-z])", m => m.Groups[1].Value.ToUpperInvariant());
        return FirstCharToUpper(name);
    }

    public static string FirstCharToUpper(string? input) =>
        string.IsNullOrEmpty(input)
            ? throw new ArgumentException("Error - empty or null input as table name")
            : char.ToUpperInvariant(input[0]) + input[1..];
}
