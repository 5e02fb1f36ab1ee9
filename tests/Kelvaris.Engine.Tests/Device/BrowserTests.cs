/*
 * Checks which addresses the runtime's browser hands to an external program, and a few values the
 * desktop app reports. Each browser test calls Open on a headless host whose process starter is a
 * recorder, so a launch shows up as a list entry and no program is run. The return value, the
 * recorded starts and the host's log together tell success, refusal and a failed launch apart.
 */
using Kelvaris.Engine.Device;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Tests.Device;

public sealed class BrowserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the list of starts begins empty
    /// every time.
    /// </summary>
    private readonly RecordingStarter _starter = new();
    private readonly HeadlessHost _host;

    public BrowserTests()
    {
        _host = new HeadlessHost(processStarter: _starter);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The third case shows the escaping: both spaces become %20 while the semicolon stays, so the
    /// argument holds no blank at which it could be split.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/update?v=2&x=1", "https://example.com/update?v=2&x=1")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData("https://example.com/a b;rm -rf", "https://example.com/a%20b;rm%20-rf")]
    public void Web_addresses_go_to_the_opener_as_one_argument(string url, string passed)
    {
        Assert.True(_host.Runtime.Browser.Open(url));

        var (program, argument) = Assert.Single(_starter.Started);
        Assert.Equal(_host.Runtime.Browser.Opener, program);
        Assert.Equal(passed, argument);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("--help")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\nrm")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_warning(string? url)
    {
        Assert.False(_host.Runtime.Browser.Open(url));

        // A false result alone would not prove that the starter was left alone.
        Assert.Empty(_starter.Started);
        Assert.True(_host.Log.Contains(LogLevel.Warning, "Refused to open"));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_warning_not_a_crash()
    {
        // Start now throws before it records, and Open must turn that exception into false and a
        // log entry.
        _starter.Fail = true;

        Assert.False(_host.Runtime.Browser.Open("https://example.com/"));
        Assert.True(_host.Log.Contains(LogLevel.Warning, "Could not open 'https://example.com/'"));
    }

    [Fact]
    public void The_desktop_reports_no_device_id_and_its_platform_and_version()
    {
        var app = _host.Runtime.App;

        Assert.Equal("", app.DeviceId);
        Assert.Equal("0.0.0-headless", app.Version);
        Assert.Equal(app.Platform.ToString(), app.PlatformName);
        Assert.Equal(60, app.TargetFrameRate);
        app.TargetFrameRate = 30;
        Assert.Equal(30, app.TargetFrameRate);
        Assert.Throws<ArgumentOutOfRangeException>(() => app.TargetFrameRate = 0);
    }

    private sealed class RecordingStarter : IProcessStarter
    {
        public List<(string Program, string Argument)> Started { get; } = new();

        public bool Fail { get; set; }

        public void Start(string program, string argument)
        {
            if (Fail)
                throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
            Started.Add((program, argument));
        }
    }
}
