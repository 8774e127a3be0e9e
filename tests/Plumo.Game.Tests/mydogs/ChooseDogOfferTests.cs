/*
 * Checks where the cards of a shelter come from, by comparing the requests logged and the dog ids
 * shown on the page. Owned dogs are set up before the page opens, since their number picks the
 * request and their ids are left out of the offers. Faults are injected before opening too, so
 * that the page's first request meets them.
 */
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>A shelter's offers: which source, the refresh, a shelter without dogs and a failed request.</summary>
public sealed class ChooseDogOfferTests(LocalBackendFixture backend) : ChooseDogTest(backend)
{
    [Theory]
    [InlineData(2, "available-animals")]
    [InlineData(3, "random-selection")]
    public void A_player_with_more_than_two_dogs_gets_a_random_selection(int dogs, string path)
    {
        // Takes the first dogs of the list: 2 gives 100002 and 100003, 3 gives all of them and
        // crosses the threshold to the random selection.
        Owns([.. new[] { 100002, 100003, 100004 }.Take(dogs)]);
        // Taken before opening, so that RequestsSince returns only what this opening sent.
        var mark = LogMark();
        Open();
        WaitForCards();

        Assert.Contains($"GET /rest/shelter/v2/sunny-paws/{path} 200", RequestsSince(mark));
        Assert.DoesNotContain(CardIds(), DataBaseRef.pets!.petCollection.Keys.Select(int.Parse).Contains);
    }

    [Fact]
    public void A_refresh_changes_the_first_two_cards_keeps_the_third_and_sends_the_ids_shown()
    {
        Owns(100002, 100003);
        // Exactly the minimum number of rolls, which must be enough for the refresh button to
        // work.
        DataBaseRef.UserData!.rollsSum = RemoteConfig.MinRollsToRefreshMyDogs;
        Open();
        WaitForCards();
        Assert.Equal([100004, 100005, 100006], CardIds());

        Host.Click(Page.refreshButton!);
        Host.StepUntil(() => CardIds().SequenceEqual([100007, 100008, 100006]), what: "the refreshed cards");
        // The backend puts the dogs named last behind the others: had the first ids gone again, 100004 would come back first.
        Host.Click(Page.refreshButton!);
        // 100004 and 100005 return to the first two places, while 100006 has kept the third
        // through both refreshes.
        Host.StepUntil(() => CardIds().SequenceEqual([100004, 100005, 100006]), what: "the second refresh");
    }

    [Fact]
    public void A_shelter_without_other_dogs_raises_the_shelter_allowance_says_so_and_the_list_moves_on()
    {
        // All of Harbor Light's adoptable dogs are the player's already.
        Owns(100085, 100086, 100090, 100091);
        Open();
        Host.StepUntil(() => Page.shelterSelectorPanel!.ActiveSelf && !Page.IsSettling && Page.SheltersData.Count == 12, what: "the selector");
        // Pages run against the order of SheltersData, so page 0 shows the last shelter of the
        // list, here the one whose dogs are all owned.
        Page.verticalScrollSnap!.GoToPage(0, animate: false);

        Host.StepUntil(() => Host.VisibleTexts().Contains("Currently, no other pets at Harbor Light Shelter, MA"), what: "the no-dogs text");
        Assert.Equal("Harbor Light Shelter", Page.shelterNameText!.Text);
        // The page has to move on by itself after this time; the test does not touch the selector
        // again.
        Host.StepSeconds(MyDogsChooseDogPage.MoveOnSeconds);
        Host.StepUntil(() => Page.shelterNameText.Text == "Blue Ridge Barkers", what: "the next shelter");
        Assert.Equal(1, Page.verticalScrollSnap.CurrentPage);
        Host.StepUntil(() => (int?)PlayerField("maxSheltersAmount") == 2, what: "the shelter allowance saved");
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_failed_offer_request_falls_back_to_the_shelter_search()
    {
        // One dog keeps the player on the available-animals request, the one that is made to fail
        // below.
        Owns(100002);
        FaultProbe.Fail("GET", "/rest/shelter/v2/sunny-paws/available-animals", 500, exact: true);
        var mark = LogMark();
        Open();
        WaitForCards();

        var requests = RequestsSince(mark);
        Assert.Contains("GET /rest/shelter/v2/sunny-paws/available-animals 500", requests);
        Assert.Contains("POST /rest/shelters/animals 200", requests);
        Assert.True(Page.ServerIsDown);
        // The search also leaves out the owned 100002, so its cards start at 100003.
        Assert.Equal([100003, 100004, 100005], CardIds());
    }

    [Fact]
    public void Without_shelters_to_list_the_page_says_so_and_tries_again()
    {
        // The fault is gone by the time of the retry, which gets the full list of twelve shelters.
        FaultProbe.Fail("GET", "/rest/shelters/next-enabled", 500, exact: true);
        Open();
        Host.StepUntil(() => Host.VisibleTexts().Contains("We're having issues fetching the dogs, please try later"), what: "the fetch issue");

        Host.ClickText("Try again");
        Host.StepUntil(() => Page.shelterSelectorPanel!.ActiveSelf && Page.SheltersData.Count == 12, what: "the selector");
    }
}
