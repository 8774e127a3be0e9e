/*
 * Checks how the stored account totals are merged with fetched ones, and when the social network
 * client records activations and purchases. The constructor puts a fake source and a fresh account
 * shell into static slots, so each test sets stored and fetched values on those fields, drives the
 * code through the headless host, then reads back the result and the shell.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform.SignIn;

namespace Plumo.Game.Tests.Account;

public sealed class TotalsAndSocialTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly FakeTotals m_totals = new();
    private readonly StoredAccountShell m_shell = new();

    public TotalsAndSocialTests()
    {
        TotalStatsManager.Source = m_totals;
        AccountShell.Current = m_shell;
        SocialNetworkClient.ResetForTests();
    }

    public void Dispose()
    {
        // These slots are static and outlive the test, so fresh defaults go back in before the
        // host is disposed.
        TotalStatsManager.Source = new RestTotalStatsSource();
        AccountShell.Current = new StoredAccountShell();
        m_host.Dispose();
    }

    /// <summary>
    /// The larger of stored and fetched wins. Halves round to the even neighbour, so 1250.5 gives
    /// 1250 while 1251.5 gives 1252; 3,000,000,000 exceeds the int range and must survive as a
    /// long.
    /// </summary>
    public static TheoryData<long, double?, long> PlumoTotals => new()
    {
        // stored, fetched (none: the fetch failed), returned and stored after
        { 1000, 900, 1000 },
        { 1000, 1250.5, 1250 },
        { 1000, 1251.5, 1252 },
        { 0, 3_000_000_000.0, 3_000_000_000 },
        { 1000, null, 1000 },
    };

    [Theory]
    [MemberData(nameof(PlumoTotals))]
    public void The_plumo_total_only_grows_and_falls_back_to_the_stored_one(long stored, double? fetched, long expected)
    {
        m_shell.TotalPlumos = stored;
        m_totals.Plumos = fetched;
        m_totals.Adopted = 7;

        var stats = m_host.Await(TotalStatsManager.GetTotalStatsAsync(CancellationToken.None));

        Assert.Equal(new TotalStats(expected, 7), stats);
        Assert.Equal(expected, m_shell.TotalPlumos);
    }

    [Fact]
    public void A_rescued_count_below_the_stored_one_keeps_it_and_plumos_go_to_the_source()
    {
        m_shell.TotalRescuedDogs = 50;
        m_totals.Adopted = 0;
        Assert.Equal(50, m_host.Await(TotalStatsManager.GetTotalRescuedAsync(CancellationToken.None)));
        TotalStatsManager.UpdateTotalPlumosScore(2.5f);
        Assert.Equal([2.5f], m_totals.Added);
    }

    [Fact]
    public void The_social_network_starts_once_and_reports_an_activation_at_each_start_and_return()
    {
        var client = SocialNetworkClient.Instance;
        m_host.Build(() => new SceneObject("Fb").AddComponent<FacebookInitializer>());
        // Building the component records nothing yet; the first activation comes with the next
        // frame.
        Assert.Empty(client.AppEvents);
        m_host.Step();
        Assert.Single(client.AppEvents);

        // The return from pause adds the second activation, and the reload with its following
        // frame the third.
        Application.RaisePause(true);
        Application.RaisePause(false);
        Scene.Reload();
        m_host.Step();
        Assert.Equal(3, client.AppEvents.Count(e => e.Name == "activate_app"));
    }

    public static TheoryData<decimal, string?, bool> Purchases => new()
    {
        { 0m, "USD", false },
        { 9.99m, "", false },
        { 9.99m, null, false },
        { 9.99m, "nan", false },
        { 9.99m, "USD", true },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Only_a_usable_purchase_is_reported(decimal amount, string? currency, bool reported)
    {
        var client = SocialNetworkClient.Instance;
        client.Init();
        m_host.Step();

        FacebookEvents.LogPurchase(amount, currency);

        Assert.Equal(reported ? 1 : 0, client.AppEvents.Count(e => e.Name == "purchase"));
        // Single also proves that Init and a frame without the initializer component add no event
        // of their own.
        if (reported) Assert.Equal(new SocialAppEvent("purchase", 9.99m, "USD"), client.AppEvents.Single());
    }
}
