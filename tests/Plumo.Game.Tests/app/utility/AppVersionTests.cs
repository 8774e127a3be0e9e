/*
 * Checks how dotted versions are read and compared, both directly through AppVersion and through
 * the two places that decide by them. Each gate case sets the process-wide Application.Version,
 * asks the version gate, and for text minimums also asks the shelter list, expecting the same
 * answer. The version found at construction is put back on disposal.
 */
using Plumo.Engine;
using static EndPointManager;

namespace Plumo.Game.Tests.App.Utility;

/// <summary>Versions compare part by part, so 1.10 is above 1.9, in the version gate and in the shelter list.</summary>
public sealed class AppVersionTests : IDisposable
{
    private readonly string m_version = Application.Version;

    public void Dispose() => Application.Version = m_version;

    /// <summary>
    /// Minimums that are missing or unreadable let the app through, and a suffix such as "-beta"
    /// does not lower a version. The number 1.1 means 1.1.0, so 1.10.0 meets it and 1.0.5 does not.
    /// </summary>
    public static TheoryData<string, object?, bool> Gates => new()
    {
        { "1.10.0", "1.9", true },
        { "1.9.0", "1.10", false },
        { "1.10.0", 1.1, true },
        { "1.0.5", 1.1, false },
        { "2.3.0", "2.3", true },
        { "2.3.0-beta", "2.3.0", true },
        { "1.9.0", "soon", true },
        { "1.9.0", null, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_app_meets_the_lowest_version_and_the_shelter_minimum_as_dotted_versions(string app, object? minimum, bool meets)
    {
        Application.Version = app;
        // The invariant culture keeps the dot in 1.1; a comma would no longer read as a dotted
        // version.
        var sent = minimum is double d ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : (string?)minimum;
        Assert.Equal(meets, DataBaseRef.ProcessGameVersion(new VersionResponse { serversOnline = true, minRequired = sent }));

        // A shelter's minimum is always text; a number only comes for the gate.
        if (minimum is not string text) return;
        var listed = ListableShelters([new ShelterOutput { orgId = "a", availableInSystem = true, minSupportVersion = text }], AppVersion.Current);
        Assert.Equal(meets, listed.Count == 1);
    }

    [Theory]
    [InlineData("1.10.2", 1, 10, 2)]
    [InlineData("3", 3, 0, 0)]
    [InlineData(" 2.4 ", 2, 4, 0)]
    [InlineData("2.4-rc1", 2, 4, 0)]
    public void Versions_read_with_missing_parts_as_zero(string text, int major, int minor, int patch)
    {
        Assert.True(AppVersion.TryParse(text, out var version));
        Assert.Equal(new AppVersion(major, minor, patch), version);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x.7")]
    [InlineData("1.2.3.4")]
    [InlineData("1e1")]
    public void Unreadable_versions_are_refused(string text) => Assert.False(AppVersion.TryParse(text, out _));
}
