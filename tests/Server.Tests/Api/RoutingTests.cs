/*
 * Sends a logged-in player's requests to paths and methods the server does not serve, and expects
 * HTTP status 404 together with code 9001 in the body each time.
 */
namespace Server.Tests.Api;

public sealed class RoutingTests
{
    /// <summary>
    /// Attribute arguments must be constants, so {P} stands in for the player's own path, known
    /// only at run time. The twenty-digit person number is larger than a 64-bit integer can hold.
    /// </summary>
    [Theory]
    [InlineData("GET", "nothing/")]
    [InlineData("GET", "favicon.ico")]
    [InlineData("GET", "{P}nothing/")]
    [InlineData("GET", "persons/abc/")]
    [InlineData("GET", "persons/99999999999999999999/")]
    [InlineData("PUT", "{P}stages/x/start/")]
    [InlineData("POST", "{P}")]
    [InlineData("DELETE", "{P}")]
    [InlineData("GET", "assets/nogroup/manifest.json")]
    [InlineData("GET", "assets/a/b/c")]
    public async Task Unknown_routes_answer_not_found_with_an_error_code(string method, string path)
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await h.NewPlayerAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{P}", p.P, StringComparison.Ordinal));
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + p.Token);
        if (method != "GET")
        {
            // Only the methods other than GET carry a body.
            request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
        }
        var reply = await p.SendAsync(request);

        Assert.Equal(404, reply.Status);
        Assert.Equal(9001, reply.Code);
    }
}
