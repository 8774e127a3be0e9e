using Plumo.Engine.Testing;
using Xunit.Abstractions;

namespace Plumo.Engine.Tests;

/// <summary>The start of a windowed picture test: where there is no display, the test runs again in a child under xvfb-run.</summary>
internal static class WindowedChild
{
    /// <summary>
    /// True when the test was handled here (run in a child and its outcome asserted, or skipped for want of a
    /// display); false when this process has the window and the test goes on.
    /// </summary>
    public static bool RanElsewhere(ITestOutputHelper output, Type testClass, string method, string childVariable)
    {
        if (Environment.GetEnvironmentVariable(childVariable) != null || WindowedTestRun.HasDisplay) return false;
        if (WindowedTestRun.SkipReason is { } reason)
        {
            output.WriteLine("SKIPPED: " + reason);
            return true;
        }
        var run = WindowedTestRun.RunTestInChild(testClass, method, new Dictionary<string, string> { [childVariable] = "1" }, screen: "640x1024");
        Assert.True(run.Succeeded, run.Report);
        return true;
    }
}
