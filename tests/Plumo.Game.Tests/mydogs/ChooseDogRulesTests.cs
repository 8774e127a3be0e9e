/*
 * Calls the choose-dog page's list and photo-address helpers directly with small inputs, so no
 * scene or backend is needed. The last test instead binds a home that resolves to null, drives it
 * through IChooseDogHome and compares the log lines it leaves. Offers are compared by id or name,
 * since each test builds its own.
 */
using System.Text.RegularExpressions;
using Plumo.Engine;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The choose-dog page's rules for a refresh, for duplicate offers and for the card photo's address, and what it
/// meets when no home screen is bound.
/// </summary>
public sealed class ChooseDogRulesTests
{
    /// <summary>
    /// Columns are shown, received, expected. In the second row only 7 is new, so it leads, the
    /// received 2 fills the next slot and 3 keeps the last. A single card is also the last one, so
    /// [1] stays as it is.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Refreshes => new()
    {
        { [1, 2, 3], [4, 5, 6], [4, 5, 3] },
        { [1, 2, 3], [2, 7, 1], [7, 2, 3] },
        { [1], [4, 5], [1] },
        { [1, 2, 3], [1, 2, 3], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_refresh_puts_new_dogs_first_and_keeps_the_last_one_shown(int[] shown, int[] received, int[] expected)
    {
        static ChooseDogOffer[] Offers(int[] ids) => [.. ids.Select(i => new ChooseDogOffer { id = i })];
        Assert.Equal(expected, MyDogsChooseDogPage.MergeRefresh(Offers(shown), Offers(received)).Select(o => o.id));
    }

    /// <summary>
    /// The last row shows that an old width is matched whatever its case, and that the new one goes
    /// before the fragment.
    /// </summary>
    [Theory]
    [InlineData("http://h/p.png", "http://h/p.png?width=500")]
    [InlineData("http://h/p.png?width=120&fit=crop", "http://h/p.png?fit=crop&width=500")]
    [InlineData("http://h/p.png?a=1&Width=9#top", "http://h/p.png?a=1&width=500#top")]
    public void A_card_asks_for_its_photo_500_pixels_wide_and_keeps_the_other_query_values(string url, string expected) =>
        Assert.Equal(expected, ChooseDogView.WithPhotoWidth(url));

    [Fact]
    public void Two_offers_of_one_dog_make_one_card_in_the_order_they_came()
    {
        var offers = new[] { 5, 3, 5, 9, 3 }.Select(i => new ChooseDogOffer { id = i, dogName = "d" + i });
        Assert.Equal(["d5", "d3", "d9"], MyDogsChooseDogPage.Distinct(offers).Select(o => o.dogName));
    }

    [Fact]
    public void Without_a_home_screen_the_calls_keep_nothing_and_each_member_says_so_once()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string line)
        {
            // The sink gets unrelated lines too, so only seam lines are kept, stripped of
            // angle-bracket tags to compare as plain text.
            if (line.Contains("[Seam]", StringComparison.Ordinal)) lock (lines) lines.Add(Regex.Replace(line, "<[^>]+>", ""));
        }
        Log.AddSink(Sink);
        Seam.ResetRun();
        IChooseDogHome home = ChooseDogNeighbours.HomeOf(() => null);
        try
        {
            // Nine calls on three members must leave three lines.
            for (var i = 0; i < 3; i++)
            {
                home.currentOrgFilter = "sunny-paws";
                home.SnapToShelter("sunny-paws");
                home.IsGoingToGame = true;
            }
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        // Read after the sink is removed, so nothing these reads log can enter the list.
        Assert.Null(home.currentOrgFilter);
        Assert.False(home.IsGoingToGame);
        Assert.Empty(home.CardData);
        Assert.Equal(["[Seam] IChooseDogHome.currentOrgFilter not bound", "[Seam] IChooseDogHome.SnapToShelter not bound",
            "[Seam] IChooseDogHome.IsGoingToGame not bound"], lines);
    }
}
