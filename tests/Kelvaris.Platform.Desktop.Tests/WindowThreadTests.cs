/*
 * Opens two windows in turn, each with its own runtime on a new thread, and checks that both draw
 * three frames.
 */
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Platform.Desktop.Tests;

/// <summary>A process may open its windows one after another on different threads, as a test runner hands them out.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowThreadTests
{
    [DisplayFact]
    public void Windows_opened_one_after_another_on_different_threads_each_draw()
    {
        int[] frames = new int[2];
        for (var i = 0; i < frames.Length; i++)
        {
            var index = i;
            // An exception that escapes a thread ends the whole process, so it is caught there and
            // asserted on the test's own thread.
            Exception? fault = null;
            var thread = new Thread(() =>
            {
                try
                {
                    using var runtime = new EngineRuntime();
                    // Declared after the runtime, so the host is disposed first, on the thread
                    // that created it.
                    using var host = new DesktopHost(runtime, new DesktopHostOptions { Title = "Kelvaris window thread " + index });
                    host.FrameDrawn += h =>
                    {
                        if (h.FrameCount == 3)
                            h.Exit();
                    };
                    host.Run();
                    frames[index] = host.FrameCount;
                }
                catch (Exception ex)
                {
                    fault = ex;
                }
            });
            thread.Start();
            // Waiting here keeps the windows from overlapping, and makes the thread's writes to
            // the frame count and the fault visible before they are read.
            thread.Join();
            Assert.Null(fault);
        }

        Assert.Equal([3, 3], frames);
    }
}
