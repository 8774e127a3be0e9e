using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A dog whose box is full, on the local backend: from its main game the player opens the box through the box bar,
/// picks the plumos and sends them, watches the shelter's video card on the shipped page, walks on to the dog's milestones and
/// claims back to the main game; the backend holds the delivered box with its own package id.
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
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => Host.VisibleTexts().Contains("320/320"), what: "the full box bar");

        Host.Click(Page.Owner.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "BoxBar"));
        // The current dog's box page: its send options once the box is full.
        Host.StepUntil(() => Hub.boxBeta!.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(BoxPageBeta.HeaderFull), what: "the full box page");
        Assert.Contains("x12", Host.VisibleTexts());
        Host.StepSeconds(0.6);
        Host.ClickText("Plumos only");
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
        Host.StepUntil(() => enter.nextPageButton.Alpha >= 1, what: "the entrance's buttons");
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
    }
}
