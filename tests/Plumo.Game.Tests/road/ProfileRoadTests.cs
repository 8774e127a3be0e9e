using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// From a dog's main game into its profile book by the buttons a player presses: the profile button, a fact's
/// claim (its kibbles reach the backend), a swipe to the bond page, and back to the game.
/// </summary>
public sealed class ProfileRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private DogProfileBook Book => (DogProfileBook)Hub.newDogProfilePage!;


    private double StoredKibbles() => (double)StoredPet()["boxes"]![(int)StoredPet()["deliveries"]!]!["foodGrains"]!;

    [Fact]
    public void The_player_opens_the_book_claims_a_fact_swipes_to_the_bond_page_and_goes_back()
    {
        Adopt(Dog);
        DogScene.ProfileBookTests.SeedInfo(Backend.Host.Database, Uid, Dog, info =>
        {
            info["breed"] = "AVAILABLE";
            info["homingDifficulty"] = "OPEN";
        });
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        if (!Page.TutorialRunning) Host.PassStartTutorials(Page);
        var before = StoredKibbles();

        var profileButton = Page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "UserButton");
        Host.Click(profileButton);
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        Host.StepUntil(() => Host.VisibleTexts().Contains(DogProfileBook.ClaimText), what: "the fact's claim");
        Host.StepSeconds(0.5);
        Host.ClickText(DogProfileBook.ClaimText);
        Host.StepUntil(() => StoredKibbles() > before + 1, what: "the fact's kibbles on the backend");
        Assert.Equal(before + RemoteConfig.DogProfileAchievements.dataInfoKibbles, StoredKibbles(), 2);
        Assert.Contains(DogProfileBook.BreedText(Book.dogProfileData.breed), Host.VisibleTexts());
        // The seeded dog's homing difficulty reads as words on the book's meter.
        var difficulty = (float)Backend.Host.World.Dog(Dog)!["plumoAdoptionDifficulty"]!;
        Assert.Equal(DogProfileBook.AdoptionDifficultyText(difficulty)!.Value.Text, Book.adoptionDiffTMP!.Text);
        Assert.Contains(Book.adoptionDiffTMP.Text, Host.VisibleTexts());

        // Two swipes to the left turn to the bond page.
        for (var page = 1; page <= 2; page++)
        {
            Host.Drag(new Vector2(900, 1000), new Vector2(300, 1000));
            Host.StepUntil(() => Book.profilePageAnimation!.currentPage == page && !Book.profilePageAnimation.swiping, what: $"page {page}");
        }
        Assert.Contains(DogProfileBook.HealthShieldText(Book.Bond), Host.VisibleTexts());

        // The Health Shield card's info tells of that shield, in the card's own word.
        var shieldInfo = Book.bondPanel!.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "InfoButton" && b.Owner.Parent!.Name == "Avatar");
        Host.Click(shieldInfo);
        Host.StepUntil(() => ToolTipManager.toolTipText!.Text.Length > 0, what: "the shield's tooltip");
        var tip = ToolTipManager.toolTipText!.Text;
        Assert.Contains(tip, Host.VisibleTexts());
        Assert.Contains(DogProfileBook.HealthShieldPrefix.Trim(), tip);
        Assert.DoesNotContain("Loyalty", tip, StringComparison.OrdinalIgnoreCase);
        Host.StepUntil(() => !ToolTipManager.toolTipParent!.ActiveInHierarchy, what: "the tooltip to close by itself");

        Host.StepSeconds(DogProfileBook.CloseAccessDelay);
        Host.Click(Book.backButton!);
        Host.StepUntil(() => !DogProfileBook.IsShowing, what: "back to the game");
        Assert.True(Page.IsActiveAndEnabled);
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }

    [Fact]
    public void A_purchase_that_ends_in_success_closes_the_book()
    {
        Adopt(Dog);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        if (!Page.TutorialRunning) Host.PassStartTutorials(Page);
        Host.Click(Page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "UserButton"));
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");

        // The purchase processors end on the hub's result page; its "Success!" closes the book under it.
        Hub.ToShopResultPage(new PurchaseData { subscriptionState = SubscriptionState.SUCCESS }, false, false, false, null);
        Host.Step();
        Assert.Contains(ShopTexts.Success, Host.VisibleTexts());
        Assert.False(DogProfileBook.IsShowing);
    }
}
