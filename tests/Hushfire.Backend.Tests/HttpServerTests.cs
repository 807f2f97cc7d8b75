/*
 * Sends malformed, unauthorised and oversized requests to a running server and checks the status
 * of each answer. Post builds one raw request, so the test controls the body, ticket and media
 * type that a normal client would get right. The test logs in once, records the player's
 * inventory, runs a table of bad requests and then compares the inventory again. A refusal must
 * therefore carry the right status and a message, and leave items and balances as they were.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;

namespace Hushfire.Backend.Tests;

public class HttpServerTests
{
    /// <summary>
    /// The operation is resolved against the server's address as Client/&lt;op&gt;. A null ticket
    /// sends no session header at all, which is a different case from a forged one. An empty answer
    /// is read as an empty object, so a caller can still look for fields in it; an answer that is
    /// not a JSON object throws.
    /// </summary>
    static async Task<(HttpStatusCode, JsonObject)> Post(HttpClient http, Uri server, string op, string body, string? ticket = null, string type = "application/json")
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "Client/" + op)) { Content = new StringContent(body, Encoding.UTF8, type) };
        if (ticket != null) req.Headers.Add(HttpTransport.SessionHeader, ticket);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return (res.StatusCode, JsonNode.Parse(text.Length == 0 ? "{}" : text)!.AsObject());
    }

    [Fact]
    public async Task BadRequestsGetAClearStatusAndChangeNothing()
    {
        await using var server = await ServerFixture.Start();
        using var http = new HttpClient();
        var (code, login) = await Post(http, server.Address, "LoginWithCustomID", """{"TitleId":"H5F1","CreateAccount":true,"CustomId":"http-device"}""");
        Assert.Equal(HttpStatusCode.OK, code);
        string ticket = (string)login["data"]!["SessionTicket"]!;
        // Reads items and balances through the same public route, with the valid ticket, so the
        // comparison sees what a client would see.
        async Task<string> State() => (await Post(http, server.Address, "GetUserInventory", "{}", ticket)).Item2.ToJsonString();
        string before = await State();

        // Each row spoils one thing and keeps the rest valid, so the expected status can come only
        // from that fault: no ticket or a forged one gives 401, cut-off JSON or an unknown field
        // 400, a wrong media type 415, a name of 70,000 characters 413, an unknown operation 404,
        // and a 26-character display name 400.
        var cases = new (string Op, string Body, string? Ticket, string Type, HttpStatusCode Expected)[]
        {
            ("ExecuteCloudScript", """{"FunctionName":"LobbyWatchAD"}""", null, "application/json", HttpStatusCode.Unauthorized),
            ("ExecuteCloudScript", """{"FunctionName":"LobbyWatchAD"}""", "forged-ticket", "application/json", HttpStatusCode.Unauthorized),
            ("ExecuteCloudScript", """{"FunctionName":"LobbyWatchAD""", ticket, "application/json", HttpStatusCode.BadRequest),
            ("ExecuteCloudScript", """{"FunctionName":"LobbyWatchAD","Extra":1}""", ticket, "application/json", HttpStatusCode.BadRequest),
            ("ExecuteCloudScript", """{"FunctionName":"LobbyWatchAD"}""", ticket, "text/plain", HttpStatusCode.UnsupportedMediaType),
            ("ExecuteCloudScript", "{\"FunctionName\":\"" + new string('x', 70_000) + "\"}", ticket, "application/json", HttpStatusCode.RequestEntityTooLarge),
            ("GrantGold", "{}", ticket, "application/json", HttpStatusCode.NotFound),
            ("UpdateUserTitleDisplayName", "{\"DisplayName\":\"" + new string('n', 26) + "\"}", ticket, "application/json", HttpStatusCode.BadRequest),
        };
        foreach (var c in cases)
        {
            var (status, answer) = await Post(http, server.Address, c.Op, c.Body, c.Ticket, c.Type);
            Assert.Equal(c.Expected, status);
            Assert.False(string.IsNullOrEmpty((string?)answer["errorMessage"]), c.Op + " gave no message");
        }
        Assert.Equal(before, await State());
    }
}
