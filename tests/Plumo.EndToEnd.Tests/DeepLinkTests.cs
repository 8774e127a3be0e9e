/*
 * Runs the built program headless twice over one temporary data directory, removed by Dispose, and
 * tells from the printed lines how each link was taken.
 */
namespace Plumo.EndToEnd.Tests;

/// <summary>The program's --deep-link switch: a link followed before the first start is deferred; a broken one is an error.</summary>
public sealed class DeepLinkTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "plumo-deeplink-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, recursive: true);
    }

    [Fact]
    public void A_link_on_the_first_start_is_deferred_and_an_unparseable_one_later_is_an_error()
    {
        var data = Path.Combine(m_dir, "data");
        // The wait is for the prefix both outcomes share, so a wrong outcome fails on the text
        // check below instead of running out the time limit.
        var first = ProgramRunner.RunHeadlessUntil("OnDeepLink: ", "--data-dir", data,
            "--deep-link", "http://127.0.0.1/emulator/links/Pl0m?deep_link_sub2=u123");
        Assert.True(first.Found, first.Output);
        Assert.Contains("OnDeepLink: This is a deferred deep link.", first.Output);

        var later = ProgramRunner.RunHeadlessUntil("OnDeepLink: ", "--data-dir", data, "--deep-link", "::not a link");
        Assert.True(later.Found, later.Output);
        Assert.Contains("OnDeepLink: Deep link error", later.Output);
    }
}
