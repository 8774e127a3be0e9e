/*
 * Uses a custom token as a probe for the token secret: it verifies only under the secret that
 * signed it. The first host is disposed before the second starts on the same folder, so the secret
 * has to survive on disk.
 */
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

public sealed class SettingsTests
{
    [Fact]
    public async Task The_token_secret_is_made_once_kept_private_and_survives_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "plumo-settings-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string minted;
            await using (var first = await LocalBackendHost.StartAsync(dir))
            {
                minted = first.MintCustomToken("abc123");
            }
            var file = Path.Combine(dir, BackendSettings.FileName);
            // Unix file modes are not available on Windows. Elsewhere the file must be readable
            // and writable by its owner alone, mode 600.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
            await using var second = await LocalBackendHost.StartAsync(dir);
            Assert.Equal("abc123", second.HostedTokens.Verify(minted, HostedTokenKind.Custom)?.Uid);

            // Another data folder has another secret: the token means nothing there.
            await using var other = await LocalBackendHost.StartAsync(dir + "-other");
            Assert.Null(other.HostedTokens.Verify(minted, HostedTokenKind.Custom));
        }
        finally
        {
            // The later hosts are disposed as the try block ends, before their folders are
            // deleted. A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException and is passed over.
            foreach (var d in new[] { dir, dir + "-other" })
            {
                try { Directory.Delete(d, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
