using Xunit;

namespace Plumo.Engine.Testing;

/// <summary>
/// A test that needs a real window: it runs where a display or xvfb-run exists, or where windows are required
/// (<see cref="WindowedTestRun.RequiredVariable"/>, as CI sets it: there it fails if it cannot open one), and is
/// reported skipped, with the reason, everywhere else. Each test project compiles this file in.
/// </summary>
internal sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (WindowedTestRun.SkipReason is { } reason) Skip = reason;
    }
}
