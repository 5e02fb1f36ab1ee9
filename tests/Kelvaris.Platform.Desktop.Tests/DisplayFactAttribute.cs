namespace Kelvaris.Platform.Desktop.Tests;

/// <summary>A test that needs an X display: skipped, saying why, when the process has none at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display (DISPLAY is not set): the window test needs one; bash .ci/run starts a virtual screen with Xvfb.";
    }
}

/// <summary>A table of window tests: skipped, saying why, when the process has no X display at all.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display (DISPLAY is not set): the window test needs one; bash .ci/run starts a virtual screen with Xvfb.";
    }
}

/// <summary>One at a time, forced by the display: one window per process at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
