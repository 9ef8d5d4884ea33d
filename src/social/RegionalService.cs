using System.Text.Json;
using System.Text.Json.Nodes;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Requests;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The player's country: its code from the game server (kept for the run) and its English name.</summary>
/// <remarks>
/// The code is asked for once per run; <see cref="ISO3166"/> holds the 249 countries, and a code missing from it
/// answers the code itself.
/// </remarks>
public class RegionalService
{
    public const string Tag = "RegionalService";

    /// <summary>The longest country name a limited-length answer keeps whole.</summary>
    public const int LimitedLength = 12;

    [Inject]
    public ConnectionHandler connectionHandler = null!;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    [Inject]
    public ILogger logger = null!;

    private string _countryCode = "";

    public string CountryCode => _countryCode;

    /// <summary>The code known from an earlier answer, else the server's.</summary>
    public IPromise<string> GetCountryCode() =>
        !string.IsNullOrEmpty(_countryCode) ? Promise<string>.Resolved(_countryCode) : RefreshCountryCode();

    /// <summary>Asks the server for the code of the device's connection.</summary>
    public IPromise<string> RefreshCountryCode()
    {
        var promise = new Promise<string>();
        routineRunner.StartRoutine(connectionHandler.SendRequest(ConnectionHandler.RequestType.GetCountry, (result, response) =>
        {
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                promise.Reject(new Exception(response));
                return;
            }

            try
            {
                var code = (JsonNode.Parse(response) as JsonObject)?["country"] is JsonValue value && value.TryGetValue<string>(out var text)
                    ? text
                    : throw new JsonException("the answer holds no \"country\" text");
                _countryCode = code;
                promise.Resolve(code);
            }
            catch (JsonException e)
            {
                EngineLog.Error(Tag + ": the country answer cannot be read: " + e.Message);
                promise.Reject(e);
            }
        }));
        return promise;
    }

    /// <summary>The English name of the player's country; shortened past <see cref="LimitedLength"/> characters when
    /// asked. A code the table does not hold answers the code itself.</summary>
    public IPromise<string> GetCountryName(bool limitedLength)
    {
        var promise = new Promise<string>();
        GetCountryCode().Then(code =>
        {
            var country = ISO3166.FromAlpha2(code);
            string name;
            if (country is null)
            {
                logger.LogWarning(Tag, "Code :" + code + " is not in the country table; the code stands for its name");
                name = code;
            }
            else
            {
                logger.Log(Tag, "Code :" + country.Name);
                name = country.Name;
            }

            promise.Resolve(limitedLength ? name.SSubstring(LimitedLength) : name);
        }).Fail(promise.Reject);
        return promise;
    }
}
