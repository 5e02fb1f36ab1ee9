/*
 * Checks how ServerCommandLine.Parse turns arguments and environment variables into server
 * options. Each test passes its own lookup function, so the result does not depend on the
 * variables of the machine running it. Accepted input is compared with the expected port and
 * folder, and refused input must throw an ArgumentException with a message.
 */
namespace Kelvaris.Server.Tests.Hosting;

public sealed class CommandLineTests
{
    /// <summary>
    /// GetValueOrDefault returns null for any name but HOME, which stands for an unset variable.
    /// </summary>
    private static readonly Dictionary<string, string?> Environment = new() { ["HOME"] = "/home/player" };

    /// <summary>
    /// Covers both "--name value" and "--name=value", in either order, and port 0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 5080, "/home/player/.local/share/kelvaris-server")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6001" }, 6001, "/home/player/.local/share/kelvaris-server")]
    [InlineData(new[] { "--urls=http://localhost:6002/", "--data-dir=/srv/k" }, 6002, "/srv/k")]
    [InlineData(new[] { "--data-dir", "/srv/k", "--urls", "http://127.0.0.1:0" }, 0, "/srv/k")]
    public void The_command_line_gives_the_port_and_the_data_folder(string[] args, int port, string folder)
    {
        var options = ServerCommandLine.Parse(args, name => Environment.GetValueOrDefault(name));

        Assert.Equal((port, folder, true), (options.Port, options.DataFolder, options.LogToConsole));
    }

    [Theory]
    [InlineData("KELVARIS_SERVER_DATA_DIR", "/data/kelvaris", "/data/kelvaris")]
    [InlineData("XDG_DATA_HOME", "/xdg", "/xdg/kelvaris-server")]
    public void The_data_folder_comes_from_the_environment_when_not_given(string variable, string value, string folder)
    {
        // HOME stays set as well, so the named variable has to win over it. XDG_DATA_HOME gets a
        // kelvaris-server subfolder, while KELVARIS_SERVER_DATA_DIR is used as it is.
        var options = ServerCommandLine.Parse([], name => name == variable ? value : Environment.GetValueOrDefault(name));

        Assert.Equal(folder, options.DataFolder);
    }

    [Theory]
    [InlineData("--urls", "http://0.0.0.0:5080")]
    [InlineData("--urls", "http://192.168.1.4:5080")]
    [InlineData("--urls", "https://127.0.0.1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080/game")]
    [InlineData("--urls", "127.0.0.1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080;http://127.0.0.1:5081")]
    [InlineData("--port", "5080")]
    [InlineData("--urls")]
    public void Anything_but_one_plain_loopback_address_is_refused(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args, name => Environment.GetValueOrDefault(name)));

        Assert.False(string.IsNullOrEmpty(error.Message));
    }
}
