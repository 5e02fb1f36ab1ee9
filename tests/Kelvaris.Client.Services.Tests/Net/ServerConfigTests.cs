/*
 * Pins down where the server address comes from and which addresses may carry the token. Locate is
 * given its arguments and an environment lookup, so those tests need no real process settings. The
 * runtime tests instead store an address with Use and read it back through BaseUrl, which follows
 * whichever runtime was last made current.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Net;

namespace Kelvaris.Client.Services.Tests.Net;

public sealed class ServerConfigTests
{
    /// <summary>
    /// The last row shows that an empty --server= counts as not given and falls through to the
    /// variable. The row before it shows that the address comes back as typed, trailing slash
    /// included.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, "http://127.0.0.1:5080")]
    [InlineData(new string[0], "https://play.kelvaris.example", "https://play.kelvaris.example")]
    [InlineData(new[] { "--server", "http://localhost:6000" }, "https://play.kelvaris.example", "http://localhost:6000")]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--server=http://[::1]:6000/" }, null, "http://[::1]:6000/")]
    [InlineData(new[] { "--server=" }, "http://127.0.0.2:7000", "http://127.0.0.2:7000")]
    public void The_address_comes_from_the_command_line_else_the_environment_else_the_local_server(string[] args, string? variable, string expected)
    {
        // Answers for the one expected name only, so looking up any other variable would yield
        // null and fail the rows that set one.
        var url = ServerConfig.Locate(args, name => name == ServerConfig.EnvironmentVariable ? variable : null);

        Assert.Equal(expected, url);
    }

    [Theory]
    [InlineData("http://192.168.1.20:5080")]
    [InlineData("http://play.kelvaris.example")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("not an address")]
    public void An_address_that_would_carry_the_token_in_the_clear_or_is_not_http_is_refused(string address)
    {
        // A bad address must throw; falling back to the environment or the local server would hide
        // the mistake.
        Assert.Throws<InvalidOperationException>(() => ServerConfig.Locate(["--server", address], _ => null));
    }

    [Theory]
    [InlineData("https://play.kelvaris.example/", true)]
    [InlineData("https://203.0.113.9:8443/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://10.0.0.1:5080/", false)]
    [InlineData("http://play.kelvaris.example/", false)]
    public void The_token_may_go_over_https_or_plain_http_to_this_machine_only(string address, bool allowed)
    {
        Assert.Equal(allowed, ServerConfig.MayCarryToken(new Uri(address)));
    }

    [Fact]
    public void An_address_given_to_a_runtime_is_the_address_of_that_runtime_alone()
    {
        using var given = new HeadlessHost();
        using var other = new HeadlessHost();
        ServerConfig.Use(given.Runtime, "http://127.0.0.1:6123");
        // Computed from the real process settings, so the test holds on a machine that sets the
        // variable. Skip(1) drops the program's own path.
        var outside = ServerConfig.Locate(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable);

        given.Runtime.MakeCurrent();
        Assert.Equal("http://127.0.0.1:6123", ServerConfig.BaseUrl);
        // A second Use replaces the first address at once, with no need to make the runtime
        // current again.
        ServerConfig.Use(given.Runtime, "https://play.kelvaris.example");
        Assert.Equal("https://play.kelvaris.example", ServerConfig.BaseUrl);
        other.Runtime.MakeCurrent();
        Assert.Equal(outside, ServerConfig.BaseUrl);
    }

    [Fact]
    public void A_runtime_is_not_given_an_address_that_would_carry_the_token_in_the_clear()
    {
        using var host = new HeadlessHost();

        Assert.Throws<InvalidOperationException>(() => ServerConfig.Use(host.Runtime, "http://192.168.1.20:5080"));
    }
}
