/*
 * Checks that the server refuses requests with a foreign Host header or a body not declared as
 * JSON before they take effect. Both tests send a sign-in, which would create an account, then
 * compare the status, the error body and the number of accounts. A refusal must leave that number
 * at 0.
 */
using System.Text;

namespace Kelvaris.Server.Tests.Hosting;

public sealed class RequestGuardTests : IAsyncLifetime
{
    private RunningServer _run = null!;

    /// <summary>
    /// Runs for each test case, so the account count starts from 0 every time.
    /// </summary>
    public async Task InitializeAsync() => _run = await RunningServer.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Theory]
    [InlineData("game.example.com:{0}", 421)]
    [InlineData("127.0.0.1.nip.example:{0}", 421)]
    [InlineData("127.0.0.2:{0}", 421)]
    [InlineData("127.0.0.1:1", 421)]
    [InlineData("127.0.0.1", 421)]
    [InlineData("127.0.0.1:{0}", 200)]
    [InlineData("localhost:{0}", 200)]
    public async Task Only_the_servers_own_address_is_served(string host, int status)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/device")
        {
            Content = new StringContent("{\"deviceId\":\"host-device-00000\"}", Encoding.UTF8, "application/json"),
        };
        // Fills {0} with the port in use. The connection still goes to the client's base address;
        // only the header differs, so a missing or wrong port is refused like a wrong name.
        request.Headers.Host = string.Format(System.Globalization.CultureInfo.InvariantCulture, host, _run.Server.Port);
        using var response = await _run.Http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        if (status != 200)
            Assert.Equal("{\"error\":\"bad_host\"}", await response.Content.ReadAsStringAsync());
        Assert.Equal(status == 200 ? 1 : 0, AccountCount());
    }

    /// <summary>
    /// Case and a charset parameter do not matter, but the media type must match whole:
    /// application/jsonp is refused despite its beginning.
    /// </summary>
    [Theory]
    [InlineData("text/plain", 415)]
    [InlineData("application/x-www-form-urlencoded", 415)]
    [InlineData("multipart/form-data; boundary=x", 415)]
    [InlineData("application/jsonp", 415)]
    [InlineData(null, 415)]
    [InlineData("application/json", 200)]
    [InlineData("Application/JSON; charset=utf-8", 200)]
    public async Task Only_a_body_declared_json_is_read(string? contentType, int status)
    {
        // ByteArrayContent sets no Content-Type of its own, unlike StringContent, so the null case
        // goes out without the header.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/auth/device")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"deviceId\":\"type-device-00000\"}")),
        };
        if (contentType is not null)
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var response = await _run.Http.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        if (status != 200)
            Assert.Equal("{\"error\":\"unsupported_media_type\"}", await response.Content.ReadAsStringAsync());
        Assert.Equal(status == 200 ? 1 : 0, AccountCount());
    }

    private int AccountCount() => _run.Server.PlayerCount;
}
