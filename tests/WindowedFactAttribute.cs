using Plumo.Engine.Testing;

namespace Plumo.EndToEnd.Tests;

/// <summary>
/// A test that needs a real window: it runs where a display or xvfb-run exists and is skipped, with the reason,
/// everywhere else.
/// </summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (WindowedTestRun.SkipReason is { } reason) Skip = reason;
    }
}
