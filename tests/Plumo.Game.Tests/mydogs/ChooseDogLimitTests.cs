/*
 * Serves dog limits from the local backend, opens the choose-dog page for a player with one dog
 * and checks what the page and the backend make of them. Each test sets the limits first, because
 * OpenWithOneDog then opens the page and waits for its cards. The note is read from the screen and
 * the page's properties, while refusals are also checked against the pets the backend has stored.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>The dog limits as the backend serves them: the page's note, the limit popup, and the backend's refusal.</summary>
public sealed class ChooseDogLimitTests(LocalBackendFixture backend) : ChooseDogTest(backend)
{
    /// <summary>
    /// Also marks the row with no room left: The_note_tells_how_many_more_dogs_fit expects
    /// IsDogsLimitedExceeded only where the note equals this text.
    /// </summary>
    private const string Full = "Your family is full for now.";
    private const string FullTitle = "Your family is full";

    /// <summary>
    /// The owned dog counts against both limits and the smaller remainder decides: 9 and 2 leave
    /// eight and one, so the overall note shows. Limits of 3 and 3 leave two each, which is a tie
    /// that reports overall and, with a null note, hides the text.
    /// </summary>
    public static TheoryData<string, int, int, string?, PetsRestrictions.RestrictionType> Notes => new()
    {
        // One dog owned; the served limits: dogs without a full shield, then dogs overall.
        { "two left of each: the total counts", 3, 3, null, PetsRestrictions.RestrictionType.overall },
        { "one left in total", 9, 2, "You can add one more dog to your family.", PetsRestrictions.RestrictionType.overall },
        { "one left before the shields", 2, 9, "You can care for one more dog before their shields run out.", PetsRestrictions.RestrictionType.nonShield },
        { "none left", 9, 1, Full, PetsRestrictions.RestrictionType.overall },
    };

    private void OpenWithOneDog()
    {
        Owns(100002);
        Open();
        WaitForDogsOnScreen();
    }

    [Theory]
    [MemberData(nameof(Notes))]
    public void The_note_tells_how_many_more_dogs_fit(string _, int withoutShield, int overall, string? note,
        PetsRestrictions.RestrictionType type)
    {
        ServeLimits(withoutShield, overall);
        OpenWithOneDog();

        Assert.Equal(note != null, Page.dogsLimitText!.Owner.ActiveInHierarchy);
        if (note != null) Assert.Contains(note, Host.VisibleTexts());
        Assert.Equal(type, Page.RestrictionType);
        Assert.Equal(note == Full, Page.IsDogsLimitedExceeded);
    }

    [Fact]
    public void A_full_family_gets_the_limit_popup_instead_of_a_dog_and_it_leads_to_the_shared_meal_shop()
    {
        ServeLimits(9, 1);
        OpenWithOneDog();

        Host.ClickText(DogName(100003));
        Host.StepUntil(() => Host.VisibleTexts().Contains(FullTitle), what: "the limit popup");
        Assert.Empty(Picks);
        Host.StepSeconds(0.5);
        Host.ClickText("Share meals");
        Assert.Equal(1, SharedMealShops);
        Assert.False(Page.Owner.ActiveSelf);
        Assert.Equal(["100002"], BackendPetIds());
    }

    [Fact]
    public void A_meal_sharer_has_no_limit()
    {
        // With one dog owned these limits leave no room, so the second dog gets in only through
        // the petLimitIncreased flag on the user document.
        ServeLimits(1, 1);
        Backend.Host.Documents.Set($"users/{Uid}", new JObject { ["petLimitIncreased"] = true });
        OpenWithOneDog();

        Assert.Contains("As a meal sharer you can care for more dogs.", Host.VisibleTexts());
        Host.ClickText(DogName(100003));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal(["100002", "100003"], BackendPetIds());
    }

    [Fact]
    public void Without_the_limits_the_page_says_nothing_but_the_backend_still_refuses_a_dog_beyond_them()
    {
        ServeLimits(9, 1);
        // The limit of one dog stays in force on the backend, but the page's requests for it fail.
        // The page therefore lets the click through and the refusal has to come from the backend.
        FaultProbe.Fail("GET", "/rest/users/pets/restrictions", 500, times: 2, exact: true);
        OpenWithOneDog();

        Assert.False(Page.dogsLimitText!.Owner.ActiveInHierarchy);
        Assert.False(Page.IsDogsLimitedExceeded);
        Host.ClickText(DogName(100003));
        Host.StepUntil(() => RefusalPopups == 1, what: "the refusal");
        Host.StepUntil(() => Host.VisibleTexts().Contains(FullTitle), what: "the limit popup");
        Assert.Equal(0, AddedDogs);
        Assert.Equal(["100002"], BackendPetIds());
        // The refused dog must be missing from the game's own collection as well as from the
        // backend's.
        Assert.DoesNotContain("100003", DataBaseRef.pets!.petCollection.Keys);
    }
}
