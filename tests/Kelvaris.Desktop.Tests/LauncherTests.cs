namespace Kelvaris.Desktop.Tests;

public sealed class LauncherTests
{
    [Theory]
    [InlineData(new string[0], SceneRegistry.StartScene)]
    [InlineData(new[] { "--scene", "Battle" }, "Battle")]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--scene=WorldMap" }, "WorldMap")]
    [InlineData(new[] { "--scene" }, SceneRegistry.StartScene)]
    [InlineData(new[] { "--scenery", "x" }, SceneRegistry.StartScene)]
    public void The_start_scene_comes_from_the_command_line_else_the_registry(string[] args, string expected) =>
        Assert.Equal(expected, Launcher.StartScene(args));
}
