using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests;

/// <summary>The start of a windowed picture test: where there is no display, the test runs again in a child under xvfb-run.</summary>
internal static class WindowedChild
{
    /// <summary>
    /// True when the test was run in a child and its outcome asserted here; false when this process has the window
    /// and the test goes on. The test is a <see cref="WindowedFactAttribute"/>, skipped where windows cannot be had.
    /// </summary>
    public static bool RanElsewhere(Type testClass, string method, string childVariable)
    {
        if (Environment.GetEnvironmentVariable(childVariable) != null || WindowedTestRun.HasDisplay) return false;
        var run = WindowedTestRun.RunTestInChild(testClass, method, new Dictionary<string, string> { [childVariable] = "1" }, screen: "640x1024");
        Assert.True(run.Succeeded, run.Report);
        return true;
    }
}
