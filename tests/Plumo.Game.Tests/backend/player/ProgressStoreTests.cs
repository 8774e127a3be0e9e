/*
 * Checks that values written to the player's progress store come back with the right type, through
 * both the typed calls and the raw dictionary calls. A table supplies a write and a read as
 * functions, which the theory runs in that order after signing in. A value that does not fit the
 * requested type gives the caller's default, while a failed request throws.
 */
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

public sealed class ProgressStoreTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// The defaults differ from the stored values, so a fallback cannot pass for a successful read.
    /// The large long is 2^32 + 1: cut to 32 bits it would read as 1, but -1 is expected. Whole
    /// numbers may widen to float, whereas fractions, flags and numeric text are not turned into an
    /// int.
    /// </summary>
    public static TheoryData<string, Func<Task>, Func<Task<object?>>, object?> RoundTrips => new()
    {
        { "bool", () => UserProgressDataProvider.SetBoolAsync("shieldAnimationShown", true), () => Boxed(UserProgressDataProvider.GetBoolAsync("shieldAnimationShown", false)), true },
        { "int", () => UserProgressDataProvider.SetIntAsync("DogsLost", 3), () => Boxed(UserProgressDataProvider.GetIntAsync("DogsLost", -1)), 3 },
        { "float", () => UserProgressDataProvider.SetFloatAsync("f", 2.0f), () => Boxed(UserProgressDataProvider.GetFloatAsync("f", -1f)), 2.0f },
        { "text", () => UserProgressDataProvider.SetStringAsync("LastCalaimedDate", "15/01/2026"), () => Boxed(UserProgressDataProvider.GetStringAsync("LastCalaimedDate", "none")), "15/01/2026" },
        { "date-looking text stays text", () => UserProgressDataProvider.SetStringAsync("d", "2024-05-01T10:00:00Z"), () => Boxed(UserProgressDataProvider.GetStringAsync("d", "none")), "2024-05-01T10:00:00Z" },
        { "null text reads as missing", () => UserProgressDataProvider.SetStringAsync("n", null), () => Boxed(UserProgressDataProvider.GetStringAsync("n", "none")), "none" },
        { "whole number read as a float", () => UserProgressDataProvider.SetIntAsync("w", 5), () => Boxed(UserProgressDataProvider.GetFloatAsync("w", -1f)), 5f },
        { "long that fits read as an int", () => UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["l"] = 7L }), () => Boxed(UserProgressDataProvider.GetIntAsync("l", -1)), 7 },
        { "long too large for an int", () => UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["big"] = 4_294_967_297L }), () => Boxed(UserProgressDataProvider.GetIntAsync("big", -1)), -1 },
        { "fraction read as an int", () => UserProgressDataProvider.SetFloatAsync("x", 2.5f), () => Boxed(UserProgressDataProvider.GetIntAsync("x", -1)), -1 },
        { "flag read as an int", () => UserProgressDataProvider.SetBoolAsync("b", true), () => Boxed(UserProgressDataProvider.GetIntAsync("b", -1)), -1 },
        { "text read as an int", () => UserProgressDataProvider.SetStringAsync("s", "3"), () => Boxed(UserProgressDataProvider.GetIntAsync("s", -1)), -1 },
        { "never written", () => Task.CompletedTask, () => Boxed(UserProgressDataProvider.GetIntAsync("FTUEHealthWarningDarkScreenCount", 0)), 0 },
    };

    /// <summary>
    /// Task&lt;int&gt; cannot be converted to Task&lt;object?&gt;, so awaiting and boxing here lets
    /// reads of different types share one column.
    /// </summary>
    private static async Task<object?> Boxed<T>(Task<T> read) => await read;

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Progress_store_values_read_back_by_type(string name, Func<Task> write, Func<Task<object?>> read, object? expected)
    {
        // The table holds functions, not started tasks, so no request leaves before this sign-in.
        SignIn();
        Host.Await(write());
        Assert.True(Equals(expected, Host.Await(read())), name);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_raw_write_sets_several_keys_and_a_raw_read_gives_them_typed()
    {
        SignIn();
        var claimed = new DateTime(2026, 1, 15, 8, 30, 0, DateTimeKind.Utc);
        Host.Await(UserProgressDataProvider.SetAsync(new Dictionary<string, object> { ["SessionsCount"] = 2, ["LastSessionDate"] = claimed, ["ratio"] = 2.0 }));
        var values = Host.Await(UserProgressDataProvider.GetAsync(["SessionsCount", "LastSessionDate", "ratio", "absent"]));
        // A raw read has no requested type to convert to: the int written as 2 returns as a long.
        Assert.Equal(2L, values["SessionsCount"]);
        Assert.Equal(claimed, ((DateTime)values["LastSessionDate"]!).ToUniversalTime());
        Assert.Equal(2.0, values["ratio"]);
        // A key that was never written is left out of the dictionary rather than present with
        // null.
        Assert.False(values.ContainsKey("absent"));

        Session.AccessToken = "expired";
        // An expired token must not look like a missing value, or a caller would take the default
        // 0 for real progress. Reads and writes both throw, and nothing is added to the error
        // lines.
        Assert.Equal(401, Assert.Throws<RequestError>(() => Host.Await(UserProgressDataProvider.GetIntAsync("NumDogsClaimedToday", 0))).StatusCode);
        Assert.Equal(401, Assert.Throws<RequestError>(() => Host.Await(UserProgressDataProvider.SetIntAsync("NumDogsClaimedToday", 3))).StatusCode);
        Assert.Empty(Errors.Lines);
    }
}
