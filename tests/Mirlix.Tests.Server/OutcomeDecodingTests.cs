/*
 * Pins down how Decode turns a response body, its headers and the key of the status line into one
 * RequestResult, and what it logs for a status it does not know.
 */
using Xunit;
using static Mirlix.Server.ConnectionHandler;

namespace Mirlix.Tests.Server;

public class OutcomeDecodingTests : Mirlix.Testing.TaskFixture
{
    /// <summary>
    /// The first two rows differ by one space after the colon, and just the one without it gives
    /// OkWithErrorInside, so the error is found by its exact text.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":{\"code\":3}}", "NVSTATUS=200", "", RequestResult.OkWithErrorInside)]
    [InlineData("{\"error\": {\"code\":3}}", "NVSTATUS=200", "", RequestResult.Ok)]
    [InlineData("{}", "NVSTATUS=100", "", RequestResult.Ok)]
    [InlineData("{}", "NVSTATUS=17;STATUS=HTTP/1.1 200 OK", "", RequestResult.ClientUpdateRequired)]
    [InlineData("{}", "NULL=HTTP/1.1 500 Internal ServerError", "NULL", RequestResult.InternalServerError)]
    [InlineData("{}", "STATUS=HTTP/1.1 500 Internal Server Error", "STATUS", RequestResult.InternalServerError)]
    [InlineData("{}", "STATUS=HTTP/1.1 204 No Content", "STATUS", RequestResult.InternalServerError)]
    [InlineData("{}", "X=HTTP/1.1 404 Not Found", "", RequestResult.NotFound)]
    [InlineData("{}", "X=HTTP/1.1 301 Moved Permanently", "STATUS", RequestResult.MovedPermanently)]
    [InlineData("{}", "", "", RequestResult.CantReachServer)]
    public void The_body_the_status_header_and_the_status_line_decide_in_that_order(string body, string headers, string statusKey,
        RequestResult expected)
    {
        // Splits at the first equals sign only, so a value may contain more of them; an empty
        // string gives an empty map.
        var map = headers.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(h => h.Split('=', 2))
            .ToDictionary(h => h[0], h => h[1]);

        Assert.Equal(expected, Decode(body, map, statusKey));
    }

    [Fact]
    public void An_unknown_status_line_names_the_status_in_the_log()
    {
        Decode("", new Dictionary<string, string> { ["STATUS"] = "HTTP/1.1 204 No Content" }, "STATUS");
        // A header without a status line logs an empty status, whereas no headers at all give
        // CantReachServer in the theory above.
        Decode("", new Dictionary<string, string> { ["X"] = "y" }, "");

        Assert.True(Host.Log.Contains("Got response status: \"HTTP/1.1 204 No Content\" (handling as internal server error)"));
        Assert.True(Host.Log.Contains("Got response status: \"\" (handling as internal server error)"));
    }
}
