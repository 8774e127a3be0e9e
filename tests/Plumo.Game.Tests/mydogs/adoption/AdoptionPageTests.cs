/*
 * Drives the adoption news from announcement to last card and checks the texts, the totals, the
 * signals raised and what is saved on closing. Show first lets the hub's own fetch end on an empty
 * reply, then hands the page a prepared list; RunCard steps one card until its confirm button
 * works. The constructor and Show subscribe counters to static events, which Dispose must remove
 * again. Closing by the last card or by the exit has to raise each signal exactly once.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.Game.Tests.State;

namespace Plumo.Game.Tests.MyDogs.Adoption;

/// <summary>The adoption news on the composed game: the announcement, each kind of card, the totals and what closing saves.</summary>
public sealed class AdoptionPageTests : HubTest
{
    private const int Dog = 100001;
    private int m_opened, m_closed, m_recheck;
    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegates that were
    /// added.
    /// </summary>
    private readonly Action m_onOpen, m_onClose, m_onRecheck;

    public AdoptionPageTests(LocalBackendFixture backend) : base(backend)
    {
        // The dog is adopted before any test starts the hub, so the game state loaded there
        // already has it.
        Adopt(Dog);
        m_onOpen = () => m_opened++;
        m_onClose = () => m_closed++;
        m_onRecheck = () => m_recheck++;
        HomeScreenSignals.AdoptionPageOpened += m_onOpen;
        HomeScreenSignals.AdoptionPageClosed += m_onClose;
    }

    public override void Dispose()
    {
        HomeScreenSignals.AdoptionPageOpened -= m_onOpen;
        HomeScreenSignals.AdoptionPageClosed -= m_onClose;
        // Show or a test body adds this handler, not the constructor; removing one that was never
        // added does nothing.
        MyDogsPage.recheckBuild -= m_onRecheck;
        // Drops the replies and failures set for the backend paths, so they do not reach a later
        // test.
        FaultProbe.Clear();
        base.Dispose();
    }

    /// <summary>
    /// An explicit null leaves deliveries null, while no flags at all give an empty array.
    /// </summary>
    private static AdoptedAnimal Dogged(int id, string name, params bool[]? deliveries) => new()
    {
        petId = id, name = name, shelterName = "Sunny Paws", shelterAddress = new ShelterAddress { state = "CA" },
        deliveries = deliveries?.Select(d => new AdoptedAnimal.Delivery { delivered = d }).ToArray(), plumoAnimalType = "Dog",
    };

    private AdoptionPage Show(params AdoptedAnimal[] dogs) => Show(null, dogs);

    /// <summary>
    /// The before action runs between the end of the empty fetch and the handing over of the list:
    /// the hub's game state exists by then, and the page has not yet counted from it.
    /// </summary>
    private AdoptionPage Show(Action? before, params AdoptedAnimal[] dogs)
    {
        StartHub();
        // Subscribed only after the hub has started, so a recheck raised during the start is not
        // counted.
        MyDogsPage.recheckBuild += m_onRecheck;
        // Opened by the hub, which hands it the rate-us popup; the list is then handed to it.
        FaultProbe.Reply("GET", "/rest/users/last-adopted-animals", "[]");
        var page = Hub.adoptionPage!;
        Hub.InitAdoptionPage();
        // The fetch must be over before the list is handed in; otherwise its empty answer could
        // arrive later and act on the page under test.
        Host.StepUntil(() => page.AreLastAdoptedPetsInfoFetched && !page.Owner.ActiveSelf, what: "the empty fetch");
        before?.Invoke();
        page.OnFetchedGetLastAdoptedPets(dogs);
        Host.StepUntil(() => page.mainConfirmButton!.Owner.Transform.LocalScale.X > 0.99f, what: "the announcement");
        return page;
    }

    // Steps the card until its confirm button works, with every count the bar showed on the way.
    private List<string> RunCard(AdoptionPage page)
    {
        var counts = new List<string>();
        Host.StepUntil(() =>
        {
            var text = page.deliveryCountTMP!.Text;
            // Only a changed text is added, so the many frames on which the bar shows the same
            // count give one entry.
            if (counts.Count == 0 || counts[^1] != text) counts.Add(text);
            return page.confirmButton!.Interactable && page.confirmButton.Owner.Transform.LocalScale.X > 0.99f;
        }, what: "the card's confirm button");
        return counts;
    }

    /// <summary>
    /// Each row holds the delivered flags, the expected bar texts, the rank and the heart, counted
    /// from 1. The bar's limits are 1, 3 and 7. Three entries, though only one is marked delivered,
    /// count as 3: the bar shows 1/1, then 3/3, then 3/7. Nine entries stop at 7/7.
    /// </summary>
    public static TheoryData<bool[], string[], string, int> OwnDogs => new()
    {
        { [true], ["1/1", "1/3"], "Friend", 1 },
        { [true, false, false], ["1/1", "3/3", "3/7"], "Guardian", 2 },
        { Enumerable.Repeat(true, 9).ToArray(), ["1/1", "3/3", "7/7"], "Hero", 3 },
    };

    [Theory]
    [MemberData(nameof(OwnDogs))]
    public void An_own_dog_fills_the_bar_pass_by_pass_to_its_heart_and_rank(bool[] deliveries, string[] passes, string rank, int heart)
    {
        var page = Show(Dogged(Dog, "Bella", deliveries));
        Assert.Contains("1 dog was", Host.VisibleTexts());
        Assert.Contains(AdoptionPage.AdoptedSinceLastVisit, Host.VisibleTexts());
        Assert.True(AdoptionPage.IsShowing);

        Host.ClickText(AdoptionPage.SeeThem);
        var counts = RunCard(page);

        // Texts seen before the first "1/1" are dropped, since they belong to the filling of the
        // first pass or to an earlier state of the label. From there on the sequence must match
        // exactly, with no text in between.
        Assert.Equal(passes, counts.SkipWhile(c => c != "1/1").ToArray());
        Assert.Contains(rank, Host.VisibleTexts());
        Assert.Contains("Your dog found a home!", Host.VisibleTexts());
        Assert.Contains("Celebrate", Host.VisibleTexts());
        // The heart is numbered from 1 and the array from 0, hence the minus one; Assert.Same
        // demands the very same sprite object.
        Assert.Same(new[] { page.heartLV1, page.heartLV2, page.heartLV3 }[heart - 1], page.homed!.Sprite);
        // The number of boxes is not capped like the bar: nine entries read 9 here beside a bar of
        // 7/7.
        Assert.Equal(deliveries.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), page.packagesSentText!.Text);
    }

    [Fact]
    public void Two_own_dogs_count_up_the_total_a_dog_without_boxes_does_not_and_closing_saves_the_notice()
    {
        // Ten homed dogs in the game state, the two own ones of this news among them.
        var page = Show(() =>
            {
                foreach (var id in Enumerable.Range(0, 10))
                {
                    // The keys "90" to "99" and the ids 900 to 909 stay apart from the ids of the
                    // dogs in the news.
                    DataBaseRef.pets!.petCollection["9" + id] = new MyPets { petID = 900 + id, deliveries = 1, Status = Status.ADOPTED };
                }
            },
            Dogged(Dog, "Bella", true), Dogged(Dog + 1, "Max", false, true), Dogged(Dog + 2, "Rex", true, true), Dogged(Dog + 3, "Stray", null));
        Assert.Contains("4 dogs were", Host.VisibleTexts());
        // The total opens two below ten, leaving room for the two claims to come; over the cards
        // it reads 8, 9, 9, 10.
        Assert.Equal("8", page.totalAdopted!.Text);
        // The status is already changed at the announcement, before a card was opened.
        Assert.Equal(Status.ADOPTED, DataBaseRef.pets!.petCollection.Values.Single(p => p.petID == Dog).Status);

        Host.ClickText(AdoptionPage.SeeThem);
        RunCard(page);
        Host.Click(page.confirmButton!);
        // A claim moves to the next card only after some frames, so the index is waited for; the
        // "Next" further down is checked directly after its click.
        Host.StepUntil(() => page.currentIndex == 1, what: "the claim");
        Assert.Equal("9", page.totalAdopted.Text);

        // Without boxes: the red "Next" goes straight on, the total stays.
        RunCard(page);
        Assert.Contains("Next", Host.VisibleTexts());
        Assert.Equal(page.buttonRed, page.confirmButtonImage!.Color);
        Host.Click(page.confirmButton!);
        Assert.Equal(2, page.currentIndex);
        Assert.Equal("9", page.totalAdopted.Text);

        RunCard(page);
        Host.Click(page.confirmButton!);
        Host.StepUntil(() => page.currentIndex == 3, what: "the second claim");
        Assert.Equal("10", page.totalAdopted.Text);

        RunCard(page);
        Assert.Contains("A dog of your shelter found a home", Host.VisibleTexts());
        // Reaching the last card does not count as closing; the signal comes only with its confirm
        // button.
        Assert.Equal(0, m_closed);
        Host.Click(page.confirmButton!);
        Host.StepUntil(() => !page.Owner.ActiveSelf, what: "the page closed");
        Assert.False(AdoptionPage.IsShowing);
        Assert.Equal((1, 1, 1), (m_opened, m_closed, m_recheck));
        Assert.Equal("1", GameSettings.AdoptedNotification);
        Assert.True(Hub.rateUspopUpGR!.rateUsPopup!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_exit_closes_at_any_moment_with_the_notice_and_the_rate_us_popup_once(bool rated, bool rateUs)
    {
        // The presence of this setting decides whether the popup follows: with it set the popup
        // stays away. The other case deletes the key, so that a value stored earlier cannot decide
        // the result.
        if (rated) StoredSettings.SetInt(GameReview.AdoptionPageRateUsKey, 1);
        else StoredSettings.DeleteKey(GameReview.AdoptionPageRateUsKey);
        var page = Show(Dogged(Dog, "Bella", true, true, true));
        Host.ClickText(AdoptionPage.SeeThem);
        // The card is deliberately not run to its confirm button, so the exit is pressed without
        // waiting for the bar or the button.
        Host.StepSeconds(0.5);
        Host.Click(page.exitButton!);
        Host.StepUntil(() => !page.Owner.ActiveSelf, what: "the page closed");
        Assert.Equal((1, 1, 1), (m_opened, m_closed, m_recheck));
        Assert.Equal("1", GameSettings.AdoptedNotification);
        Assert.Equal(rateUs, Hub.rateUspopUpGR!.rateUsPopup!.ActiveSelf);
        Assert.False(AdoptionPage.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_failed_fetch_shows_nothing_and_ends_the_wait(bool fails)
    {
        StartHub();
        MyDogsPage.recheckBuild += m_onRecheck;
        if (fails) FaultProbe.Fail("GET", "/rest/users/last-adopted-animals", 500, exact: true);
        else FaultProbe.Reply("GET", "/rest/users/last-adopted-animals", "[]");
        var page = Hub.adoptionPage!;
        // Gathers the flag on every check of the wait, so a page that showed only briefly during
        // the fetch is caught too.
        var everShown = false;
        Hub.InitAdoptionPage();
        Host.StepUntil(() =>
        {
            everShown |= AdoptionPage.IsShowing;
            return page.AreLastAdoptedPetsInfoFetched && !page.Owner.ActiveSelf;
        }, what: "the fetch's end");
        // A few more frames give a late opening or signal the chance to appear before the checks.
        Host.Step(5);
        Assert.False(everShown || AdoptionPage.IsShowing);
        Assert.Equal((0, 0, 0), (m_opened, m_closed, m_recheck));
        // The hub hands over the rate-us popup even when the fetch brings no dogs.
        Assert.Same(Hub.rateUspopUpGR, page.RateUsPopup);
    }
}
