using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.Platform.Store;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a new guest in the first dog's main game opens the shop from the
/// main game's rolls counter, goes to the rolls page, buys the 70-roll pack in the store and sees the success once the backend has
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
        var before = BackendRolls();

        // The main game's shop button calls this; after the short first-game script its column stays folded away.
        game.OpenShopPage();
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
}
