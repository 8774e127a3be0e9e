/*
 * Checks which addresses SystemBrowser.Open hands to the operating system, without starting a
 * program: the constructor swaps the static Launcher for one that records each call, and Dispose
 * puts the old one back.
 */
using Plumo.Platform.Device;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>The desktop opener takes web, mail and phone addresses as one argument and refuses the rest.</summary>
public sealed class SystemBrowserTests : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the launcher,
    /// so this is the launcher to restore.
    /// </summary>
    private readonly Action<string, string> m_launcher = SystemBrowser.Launcher;
    private readonly List<(string Program, string Argument)> m_launched = new();

    public SystemBrowserTests() => SystemBrowser.Launcher = (program, argument) => m_launched.Add((program, argument));

    public void Dispose() => SystemBrowser.Launcher = m_launcher;

    [Theory]
    [InlineData("https://plumo.example/contact-us", "https://plumo.example/contact-us")]
    [InlineData("http://plumo.example/shelters?a=1&b=2", "http://plumo.example/shelters?a=1&b=2")]
    [InlineData("mailto:help@plumo.example", "mailto:help@plumo.example")]
    [InlineData("tel:+15551234567", "tel:+15551234567")]
    [InlineData("https://plumo.example/a b;rm -rf", "https://plumo.example/a%20b;rm%20-rf")]
    public void Web_mail_and_phone_addresses_go_to_the_opener_as_one_argument(string url, string argument)
    {
        Assert.True(SystemBrowser.Open(url));
        // Exactly one launch is expected. Spaces reach it escaped: "a b;rm -rf" becomes
        // "a%20b;rm%20-rf", which cannot split into several arguments.
        var (program, passed) = Assert.Single(m_launched);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", program);
        Assert.Equal(argument, passed);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("plumo-custom://open")]
    [InlineData("https://plumo.example/\nsecond")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_addresses_are_refused(string? url)
    {
        Assert.False(SystemBrowser.Open(url));
        // A false result is not enough; the launcher must not have been called either.
        Assert.Empty(m_launched);
    }
}
