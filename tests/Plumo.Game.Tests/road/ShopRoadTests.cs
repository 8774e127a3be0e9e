using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.Platform.Store;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a new guest in the first dog's main game opens the shop from the
/// main game's shop button, goes to the rolls page, buys the 70-roll pack in the store and sees the success once the backend has
/// recorded it; the player's document holds 70 more rolls.
/// </summary>
public sealed class ShopRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void A_new_guest_buys_a_roll_pack_from_the_main_games_shop()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        var uid = Session.UserID!;
        int BackendRolls() => (int?)Backend.Host.Documents.Get("users/" + uid)?.Data["rolls"] ?? -1;
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the player's rolls");
        Host.StepUntil(() => IAPManager.GetProductByID(IapConstants.Rolls70_Consumable) != null, what: "the store's products");
        // The scripted first game ends with its first roll.
        Host.StepUntil(() => game.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the tutorial's paw");
        Host.Click(game.TutorialDiceButton!);
        Host.WaitForWalkClosingExplainer(game);
        Host.StepUntil(() => !game.TutorialRunning, what: "the tutorial's end");
        if (DogProfileBook.IsShowing)
        {
            Host.StepSeconds(DogProfileBook.CloseAccessDelay);
            Host.Click(((DogProfileBook)hub.newDogProfilePage!).backButton!);
            Host.StepUntil(() => !DogProfileBook.IsShowing && !game.dogMovementBlocked, what: "back from the profile book");
        }
        Host.StepUntil(() => !game.rollInProgress && !game.screenBlocked, what: "the board free");
        Host.StepSeconds(4);
        // The shop button comes with the rolls spent: here with the next roll, which the player makes.
        var shopButton = game.View!.shopButton;
        Assert.False(shopButton.Owner.ActiveInHierarchy);
        var threshold = RemoteConfig.ShopNavOnDogPageRollCount;
        RemoteConfig.ShopNavOnDogPageRollCount = (int)DataBaseRef.UserData!.rollsSum + 1;
        try
        {
            // One roll onto a tile that only pays into the box.
            Host.RollTo(game, [Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo, Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles]);
            Host.WaitForWalkClosingExplainer(game);
            Host.StepUntil(() => !game.rollInProgress && !game.screenBlocked && shopButton.Owner.ActiveInHierarchy, what: "the shop button");
            Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData.rolls, what: "the rolls settled");
            var before = BackendRolls();

            Host.Click(shopButton);
            var shop = (ShopPage)hub.shopPage!;
            Host.StepUntil(() => shop.IsActiveAndEnabled && Host.VisibleTexts().Contains(ShopTexts.RollsCard), what: "the shop");

            Host.ClickText(ShopTexts.RollsCard);
            var rolls = (UnlimitedShippingPage)hub.unlimitedShippingPage!;
            Host.StepUntil(() => rolls.IsActiveAndEnabled && Host.VisibleTexts().Contains("+70 rolls"), what: "the rolls page");
            Host.StepSeconds(0.7);
            Host.ClickText("+70 rolls");
            Host.StepSeconds(0.3);
            Host.ClickText(ShopTexts.Purchase);
            Host.StepUntil(() => PurchaseSheetRequest.Pending != null && Host.VisibleTexts().Contains("Buy"), what: "the purchase sheet");
            Assert.Contains("+70 rolls", Host.VisibleTexts());
            Host.ClickText("Buy");

            Host.StepUntil(() => Host.VisibleTexts().Contains(ShopTexts.Success), what: "the success");
            Assert.Equal(before + 70, BackendRolls());
            Host.StepUntil(() => DataBaseRef.UserData!.rolls == before + 70, what: "the rolls in the game");

            // Closing the success closes the rolls page too.
            Host.ClickText(ShopTexts.Continue);
            Host.StepUntil(() => !rolls.IsActiveAndEnabled, what: "the rolls page to close");
        }
        finally
        {
            RemoteConfig.ShopNavOnDogPageRollCount = threshold;
        }
    }
}

/// <summary>
/// The shop's other ways in on the game's own scene: a full box sent with meals by a player without a plan, the main
/// game's "+" on its rolls, and a lost dog's card on the home screen, kept through remote fostering.
/// </summary>
public sealed class ShopEntriesRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private ShopPage WaitForTheShop()
    {
        var shop = (ShopPage)Hub.shopPage!;
        var name = DataBaseRef.GetShopData(Dog).name;
        Host.StepUntil(() => shop.IsActiveAndEnabled && Host.VisibleTexts().Contains(ShopTexts.For + name), what: "the dog's shop");
        Assert.Equal(Dog, shop.myDogID);
        return shop;
    }

    [Fact]
    public void A_full_box_sent_with_meals_without_a_plan_opens_the_dogs_shop()
    {
        OpenGame(pet: p =>
        {
            p["boxes"]![0]!["foodGrains"] = 320.0;
            p["boxes"]![0]!["plumos"] = 12.6;
        });
        Host.StepUntil(() => Host.VisibleTexts().Contains("320/320"), what: "the full box bar");
        Host.Click(Page.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "BoxBar"));
        Host.PassBoxExplainer(Hub);
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Host.StepSeconds(0.6);
        Host.ClickText("Meals + plumos");
        Host.ClickText("Send");
        WaitForTheShop();
        // Nothing went out: the box waits for the plan.
        Assert.Equal(0, (int)StoredPet()["deliveries"]!);
    }

    [Fact]
    public void The_main_games_plus_on_its_rolls_opens_the_dogs_shop()
    {
        OpenGame(Allowance(30, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 40));
        var plus = Page.View!.plusButton;
        // A player at 40 rolls meets the game's tutorial overlays first (the heart fill's), and taps them away.
        Host.StepUntil(() => plus.Owner.ActiveInHierarchy && !Page.screenBlocked && !Page.TutorialAsking, what: "the plus on the rolls");
        Host.TapThroughTutorialOverlays(Page);
        // A player presses it once nothing covers it (an overlay's check may still hold its blocker up).
        Host.StepUntil(() => UiDriver.CanPress(plus.Owner) && !Page.screenBlocked, what: "the plus pressable");
        Host.Click(plus);
        WaitForTheShop();
    }

    [Fact]
    public void A_lost_dogs_card_leads_to_remote_fostering_and_back_to_its_last_chance()
    {
        Adopt(Dog);
        // The dog was lost while the player was away, as the backend keeps it: the home screen shows its card first,
        // greyed, however often its loads come back. Its one sent box stands before the open one, as a closing leaves it.
        ChangeStoredPet(Dog, p =>
        {
            var sent = p["boxes"]![0]!.DeepClone();
            sent["foodGrains"] = 320.0;
            sent["delivered"] = true;
            sent["packageID"] = "0";
            ((Newtonsoft.Json.Linq.JArray)p["boxes"]!).Insert(0, sent);
            p["deliveries"] = 1;
            p["status"] = nameof(Status.LOST);
        });
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, d => (d["onBoarding"] ??= new Newtonsoft.Json.Linq.JObject())["myDogs"] = true);
        StartHub();
        Hub.WelcomeToMyDogs();
        var name = DataBaseRef.GetShopData(Dog).name;
        var home = Hub.myDogsPage!;
        // The cards are laid again as the home screen's loads come in: the lost dog's one ends greyed.
        Card? card = null;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true && !home.IsFilteringCards && Host.VisibleTexts().Contains(name) &&
                             (card = Plumo.Engine.Scene.FindAll<Card>().SingleOrDefault(c => c.nameTMP?.Text == name && c.Owner.ActiveInHierarchy)) is { image.Greyscale: true },
            what: "the lost dog's card, greyed");
        Host.Click(card!.cardButton!);

        var popup = (LastChancePopUp)Hub.lastChancePopUp!;
        Host.StepUntil(() => popup.Owner.ActiveSelf && Host.VisibleTexts().Contains(LastChancePopUp.SelectAMeal), what: "the reclaim form");
        Host.ClickText(LastChancePopUp.SelectAMeal);
        var foster = (RemoteFosterPage)Hub.remoteFosterPage!;
        Host.StepUntil(() => foster.IsActiveAndEnabled && !popup.Owner.ActiveSelf && foster.mainCon!.Transform.LocalScale.X > 0.99f, what: "the remote-foster page");
        Host.StepSeconds(0.5);
        Host.Click(foster.backButton!);
        Host.StepUntil(() => popup.Owner.ActiveSelf && !foster.Owner.ActiveSelf, what: "the last chance back");
        Assert.Contains(LastChancePopUp.SelectAMeal, Host.VisibleTexts());
    }

    [Fact]
    public void A_dog_lost_from_its_last_chance_leaves_the_home_screens_cards()
    {
        // Two dogs without deliveries; the first one's health ran out while the player was away.
        Adopt(Dog, 100010);
        ChangeStoredPet(Dog, p => p["healthBar"] = 0);
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, d => (d["onBoarding"] ??= new Newtonsoft.Json.Linq.JObject())["myDogs"] = true);
        StartHub();
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        var popup = (LastChancePopUp)Hub.lastChancePopUp!;
        Host.StepUntil(() => popup.Owner.ActiveSelf && LastChancePopUp.IsShowing, what: "the last chance");
        Host.StepUntil(() => home.MyDogCards.Count == 2, what: "both dogs' cards");
        var lost = DataBaseRef.GetShopData(Dog).name;
        Assert.Contains(home.MyDogCards, c => c.nameTMP?.Text == lost);

        // The player lets the dog go: it leaves the backend and the home screen lays its cards again without it.
        Host.StepUntil(() => popup.back!.Interactable && popup.back.Owner.ActiveInHierarchy, what: "the popup's lose button");
        Host.Click(popup.back!);
        Host.StepUntil(() => !popup.Owner.ActiveSelf, what: "the popup to close");
        Host.StepUntil(() => Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Uid, Dog) == null, what: "the dog gone on the backend");
        Host.StepUntil(() => home.MyDogCards.Count == 1, what: "the cards laid again");
        Assert.DoesNotContain(home.MyDogCards, c => c.nameTMP?.Text == lost);
        Assert.Equal(1, home.MyDogCards.Count(c => c.Owner.ActiveInHierarchy));
    }
}
