using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Attribution;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A dog whose box is full, on the local backend: from its main game the player opens the box through the box bar,
/// picks the plumos and sends them, watches the shelter's video card on the shipped page, walks on to the dog's milestones and
/// claims back to the main game; the backend holds the delivered box with its own package id, and the home screen
/// shows the shelter's thanks.
/// </summary>
public sealed class BoxShippingRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    [Fact]
    public void A_full_box_goes_out_from_its_page_and_the_shipped_page_leads_back_to_the_game()
    {
        Adopt(Dog);
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        stored.Data["boxes"]![0]!["foodGrains"] = 320.0;
        stored.Data["boxes"]![0]!["plumos"] = 12.6;
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        GameSettings.SetShelterVideoWatchCount(stored.OrgId, 0);
        // The player rolled the box full and has seen the home screen's tutorial.
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 30)(p);
            (p["onBoarding"] ??= new Newtonsoft.Json.Linq.JObject())["myDogs"] = true;
        });
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => Host.VisibleTexts().Contains("320/320"), what: "the full box bar");

        Host.Click(Page.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "BoxBar"));
        Host.PassBoxExplainer(Hub);
        // The current dog's box page: its send options once the box is full.
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Assert.Contains("x12", Host.VisibleTexts());
        Host.StepSeconds(0.6);
        Host.ClickText("Plumos only");
        AttributionClient.Sent.Clear();
        Host.ClickText("Send");

        var shipped = (ShippedPage)Hub.newShippedPage!;
        Host.StepUntil(() => shipped.Owner.ActiveInHierarchy, what: "the shipped page");
        var enter = shipped.Parts.enter.Parts;
        Assert.True(enter.shelterVideoPopup.ActiveInHierarchy);
        Assert.Equal(1, GameSettings.GetShelterVideoWatchCount(stored.OrgId));
        Host.StepUntil(() => enter.closeShelterVideo.Owner.ActiveInHierarchy, maxFrames: 2000, what: "the video's close button");
        Host.StepSeconds(0.4);
        Host.ClickText("Close");
        Host.StepUntil(() => Host.VisibleTexts().Contains("12 Plumos") && Host.VisibleTexts().Contains("12 items ordered"), what: "what went out");
        Host.StepUntil(() => enter.nextPageButton.Alpha >= 1 && enter.itemsButton.Alpha >= 1, what: "the entrance's buttons");

        // The box's contents show in the shipped page's place, and their way back leads to it again.
        Host.ClickText("See the box");
        var box = (BoxPage)Hub.boxPage!;
        Host.StepUntil(() => box.Parts.itemsLayout.Transform.LocalScale == System.Numerics.Vector3.One, what: "the contents grown in");
        var contents = Host.VisibleTexts();
        Assert.Contains("In the box", contents);
        Assert.Equal("12", box.Parts.plumoCount.Text);
        Assert.Contains("12", contents);
        Assert.DoesNotContain("12 items ordered", contents);
        Assert.DoesNotContain("Send all", contents);
        Host.Click(box.Parts.backButton);
        Host.StepUntil(() => Host.VisibleTexts().Contains("12 items ordered"), what: "the shipped page again");
        Assert.False(box.Owner.ActiveSelf);
        Assert.DoesNotContain("In the box", Host.VisibleTexts());

        Host.ClickText("Next");
        var unlock = shipped.Parts.unlock;
        Host.StepUntil(() => unlock.Parts.claimButtonRect.AnchoredPosition.X == 0, what: "the milestones' claim button");
        Assert.Contains("Red Heart", Host.VisibleTexts());
        Host.StepSeconds(3);
        Host.ClickText("Claim");

        Host.StepUntil(() => !shipped.Owner.ActiveInHierarchy && Page.IsActiveAndEnabled, what: "the main game again");
        Host.Await(EndPointManager.WritesSettledAsync());
        var pet = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data;
        Assert.Equal(1, (int)pet["deliveries"]!);
        Assert.True((bool)pet["boxes"]![0]!["delivered"]!);
        Assert.NotEqual("0", (string?)pet["boxes"]![0]!["packageID"]);
        Assert.Equal(1, (int?)PlayerDocument()["deliveredBoxes"]);
        Assert.Equal(12, (double?)PlayerDocument()["userEarning"]?["plumos"]);
        Assert.Single(AttributionClient.Sent, e => e.Name == "delivery_sent");

        // Home again: the shelter that received the box has left the player a message under its name.
        var shelter = (string)Backend.Host.World.Shelter(stored.OrgId)!["name"]!;
        Host.StepUntil(() => !Page.View!.blockPanel.ActiveSelf && !Page.screenBlocked, what: "the game's screen free");
        Host.PassStartTutorials(Page);
        Host.Click(Page.View!.backButton!);
        var messages = Hub.myDogsPage!.backendMessagesPage!;
        Host.StepUntil(() => messages.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(shelter) && messages.nextMessageButton!.Interactable,
            what: "the shelter's message");
        Assert.Contains(messages.messageText!.Text, Host.VisibleTexts());
        Assert.Contains((string)Backend.Host.World.Dog(Dog)!["name"]!, messages.messageText.Text);
        Host.Click(messages.nextMessageButton!);
        Host.StepUntil(() => !messages.Owner.ActiveInHierarchy, what: "the messages closed");
        Assert.Empty(Backend.Host.Documents.Query($"{MessagesFamily.Collection}/{Uid}/messages", [("seen", false)]));

        // Then the profile's recap tells what went out: the plumos, not the kibbles the box was filled with.
        var home = Hub.myDogsPage!;
        Host.WaitsForTheHomeScreen(Hub, home);
        Assert.True(home.userProfileButton!.Owner.ActiveInHierarchy);
        Host.Click(home.userProfileButton!);
        var profile = Hub.userProfilePage!;
        var feed = (RecapPage)profile.recapPage!;
        Host.StepUntil(() => profile.IsActiveAndEnabled && feed.entries.Count > 0, what: "the profile's recap");
        Host.StepUntil(() => feed.entries.All(e => e.isAnimationStopped), what: "the recap's entries grown in");
        var told = feed.entries.Select(e => e.title!.Text).ToList();
        Assert.Contains("12 plumos delivered", told);
        Assert.DoesNotContain(told, t => t.Contains("kibbles", StringComparison.Ordinal));
    }

    // A player who has rolled a while and sent one box before sends this dog's full box and claims its milestones.
    private void SecondBoxClaimed()
    {
        Adopt(Dog);
        ChangeStoredPet(Dog, p =>
        {
            var sent = (Newtonsoft.Json.Linq.JObject)p["boxes"]![0]!.DeepClone();
            sent["foodGrains"] = 320.0;
            sent["plumos"] = 3.0;
            sent["delivered"] = true;
            sent["packageID"] = "1";
            p["boxes"]![0]!["foodGrains"] = 640.0;
            p["boxes"]![0]!["plumos"] = 12.6;
            ((Newtonsoft.Json.Linq.JArray)p["boxes"]!).Insert(0, sent);
            p["deliveries"] = 1;
        });
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 30;
            p["rolls"] = 10;
            p["deliveredBoxes"] = 1;
        });
        GameSettings.SetShelterVideoWatchCount(StoredPet()["organizationID"]?.ToString() ?? "", 3);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => Host.VisibleTexts().Contains("640/640"), what: "the full box bar");
        Host.Click(Page.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "BoxBar"));
        Host.PassBoxExplainer(Hub);
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Host.StepSeconds(0.6);
        Host.ClickText("Plumos only");
        Host.ClickText("Send");
        var shipped = (ShippedPage)Hub.newShippedPage!;
        Host.StepUntil(() => shipped.Owner.ActiveInHierarchy, what: "the shipped page");
        var enter = shipped.Parts.enter.Parts;
        Host.StepUntil(() => enter.nextPageButton.Alpha >= 1, maxFrames: 3000, what: "the entrance's next button");
        Host.ClickText("Next");
        var unlock = shipped.Parts.unlock;
        Host.StepUntil(() => unlock.Parts.claimButtonRect.AnchoredPosition.X == 0, what: "the milestones' claim button");
        Host.StepSeconds(3);
        Host.ClickText("Claim");
        Host.StepUntil(() => !shipped.Owner.ActiveInHierarchy && Page.IsActiveAndEnabled, what: "the main game again");
        Assert.True(Page.JustFinishedSendingDeliveries);
        Assert.Equal(2, DataBaseRef.UserData!.deliveredBoxes);
    }

    [Fact]
    public void The_second_delivered_box_claimed_on_its_milestones_shows_off_the_home_button_at_the_next_walk()
    {
        SecondBoxClaimed();

        // The next walk, to a tile that opens nothing of its own, ends with the home button shown off; its tap leads home.
        var overlay = Page.ftueHomeButtonScreen!;
        Assert.Single(Page.RouteTo(DataBaseRef.UserData!.boardLocation, RoadSteps.QuietTiles));
        Host.RollTo(Page, RoadSteps.QuietTiles);
        Host.StepUntil(() => overlay.IsSpecificScreenActive, maxFrames: 6000, what: "the home button's tutorial");
        Assert.False(Page.JustFinishedSendingDeliveries);
        Host.StepUntil(() => overlay.btnTap!.Interactable, what: "its tap");
        Host.Click(overlay.btnTap!);
        Host.StepUntil(() => Hub.myDogsPage!.IsActiveAndEnabled && !Page.Owner.ActiveInHierarchy, what: "the home screen");
    }

    public override void Dispose()
    {
        BoardGameManager.SimplePopUp = null;
        base.Dispose();
    }

    private MyPets DevicePet => DataBaseRef.pets!.petCollection[Text(Dog)];

    // The board tells the player through the shell's simple popup, as the game binds it.
    private void BindSimplePopUp() => BoardGameManager.SimplePopUp = (header, text, button, _) => Hub.InitPopUPConfirmAction(header, text, button, null, DevicePet);

    [Fact]
    public void A_closing_save_the_backend_refuses_sends_nothing_takes_the_stored_box_and_tells_the_player_once()
    {
        Adopt(Dog);
        ChangeStoredPet(Dog, p =>
        {
            p["boxes"]![0]!["foodGrains"] = 320.0;
            p["boxes"]![0]!["plumos"] = 12.6;
        });
        StartHub();
        BindSimplePopUp();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => Host.VisibleTexts().Contains("320/320"), what: "the full box bar");
        Host.Click(Page.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "BoxBar"));
        Host.PassBoxExplainer(Hub);
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Host.StepSeconds(0.6);
        var deliveredBefore = DataBaseRef.UserData!.deliveredBoxes;

        // Meanwhile the backend's box lost kibbles (another device's change): the box this device sends is not full there.
        ChangeStoredPet(Dog, p => p["boxes"]![0]!["foodGrains"] = 100.0);
        var stored = StoredPet().ToString();
        var earnings = PlayerDocument()["userEarning"]?.ToString();
        Host.ClickText("Plumos only");
        AttributionClient.Sent.Clear();
        Host.ClickText("Send");

        // One note says both: the box was not sent, and the dog's box is now the one the backend keeps.
        Host.StepUntil(() => Host.VisibleTexts().Contains(BoardGameManager.BoxNotSentTitle), what: "the player told");
        Assert.Contains(BoardGameManager.BoxRefusedText, Host.VisibleTexts());
        Host.Await(EndPointManager.WritesSettledAsync());
        Host.StepSeconds(1);
        var pet = DevicePet;
        Assert.Equal(0, pet.deliveries);
        var box = Assert.Single(pet.boxes!);
        Assert.Equal((100f, 12.6f, false), (box.foodGrains, box.plumos, box.delivered));
        Assert.Contains("100/320", Host.VisibleTexts());
        Assert.Equal(stored, StoredPet().ToString());
        Assert.Equal(deliveredBefore, DataBaseRef.UserData!.deliveredBoxes);
        Assert.Equal(deliveredBefore, (int?)PlayerDocument()["deliveredBoxes"] ?? 0);
        // Nobody hears of a delivery that did not happen.
        Assert.Equal(earnings, PlayerDocument()["userEarning"]?.ToString());
        Assert.DoesNotContain(AttributionClient.Sent, e => e.Name is "delivery_sent" or "af_level_achieved");
        Assert.False(Hub.newShippedPage!.Owner.ActiveInHierarchy);
        Assert.Single(Errors.Lines, l => l.Contains("Error updating pet", StringComparison.Ordinal));
        Host.ClickText(BoardGameManager.BoxNotSentButton);
        Host.StepSeconds(1);
        Assert.DoesNotContain(BoardGameManager.BoxNotSentTitle, Host.VisibleTexts());
        Assert.DoesNotContain(StoredDogRecovery.Header, Host.VisibleTexts());
    }

    [Fact]
    public void A_failed_doubling_leaves_the_plain_counts_on_the_shipped_page()
    {
        Adopt(Dog);
        // A friend the player brought in makes every box of the player's count double.
        Backend.Host.Documents.Add("referrals", new Newtonsoft.Json.Linq.JObject { ["referrerId"] = Uid, ["at"] = "2026-01-01T00:00:00Z" });
        StartHub();
        RemoteConfig.BoxMultiplyLimit = 3;
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Assert.Contains(ReferralBonusEligibility.EligibleType.BOX_MULTIPLIES, Host.Await(EndPointManager.GetReferralBonusEligibilityAsync())!.eligibleFor!);

        // This device holds the dog's first box as closed; the backend never closed it, so it refuses to double it.
        var pet = DevicePet;
        pet.boxes = [new Box { plumos = 3, meals = 1, delivered = true, packageID = "0" }, new Box { packageID = "0" }];
        pet.deliveries = 1;
        GameSettings.SetShelterVideoWatchCount(pet.organizationID ?? "", 2);
        var order = Page.boardGameManager!.SaveOrderAsync(CancellationToken.None);

        var shipped = (ShippedPage)Hub.newShippedPage!;
        Host.StepUntil(() => shipped.Owner.ActiveInHierarchy, what: "the shipped page");
        Host.StepUntil(() => Errors.Lines.Any(l => l.Contains("Failed to multiply box items", StringComparison.Ordinal)), what: "the refused doubling");
        Host.Await(order);
        Host.StepUntil(() => Host.VisibleTexts().Contains("4 items ordered"), maxFrames: 3000, what: "what went out");
        var texts = Host.VisibleTexts();
        Assert.Contains("3 Plumos", texts);
        Assert.Contains("1 Meal", texts);
        Assert.DoesNotContain("6 Plumos", texts);
        Assert.DoesNotContain("8 items ordered", texts);
    }
}
