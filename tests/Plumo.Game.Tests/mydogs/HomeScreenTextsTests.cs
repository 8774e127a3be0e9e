using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// What the home screen says after the player's first delivery, on the game's own scene: the delivery reached the
/// unlock target, so no card still asks for it, and the overlay that offers the new dog says what its tap does.
/// </summary>
public sealed class HomeScreenTextsTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const int Dog = 100002;

    private MyDogsPage Home => Hub.myDogsPage!;

    private bool LockCardShows() => Host.VisibleTexts().Any(t => t.Contains("Unlock at", StringComparison.Ordinal));

    [Fact]
    public void After_the_first_delivery_the_home_offers_the_new_dog_and_no_card_still_asks_for_the_delivery()
    {
        Adopt(Dog);
        ChangeStoredPet(Dog, pet =>
        {
            ((JArray)pet["boxes"]!).Insert(0, new JObject
            {
                ["foodGrains"] = 320.0, ["plumos"] = 12.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = true,
                ["packageID"] = "0", ["deliveredTime"] = "2026-01-15T00:00:00Z",
            });
            pet["deliveries"] = 1;
        });
        var config = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        PlayerStart.Ensure(Documents, config, Uid, Backend.Clock.GetUtcNow());
        PlayerDocument.Change(Documents, Uid, p =>
        {
            p["deliveredBoxes"] = 1;
            p["rollsSum"] = 60;
            p["onBoarding"]!["myDogs"] = true;
            p["onBoarding"]!["mainGameBox"] = true;
        });
        StartHub();
        Assert.Equal(1, DataBaseRef.UserData!.deliveredBoxesTarget);
        Hub.WelcomeToMyDogs();

        // The first overlay of the visit is the rescued dogs'; under it the target the player has reached is not asked again.
        var rescued = Home.ftueRescuedDogsScreen!;
        Host.StepUntil(() => rescued.IsSpecificScreenActive, what: "the rescued dogs' overlay");
        Host.StepSeconds(0.5);
        Assert.False(LockCardShows(), string.Join(" | ", Host.VisibleTexts()));

        Host.StepUntil(() => rescued.btnClose!.Owner.ActiveInHierarchy && rescued.btnClose.Transform.LocalScale.X > 0.99f,
            what: "the overlay's close button");
        Host.Click(rescued.btnClose!);

        // The chain goes on to the new dog: the overlay tells the player it is unlocked and its tap opens the shelter list.
        var unlock = Home.ftueUnlockADogScreen!;
        Host.StepUntil(() => unlock.IsSpecificScreenActive && unlock.tutorialMessage!.Text.Length > 0, what: "the unlock overlay");
        var message = unlock.tutorialMessage!.Text;
        Assert.Contains(message, Host.VisibleTexts());
        Assert.Contains("unlocked", message, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Deliver", message, StringComparison.OrdinalIgnoreCase);
        Assert.False(LockCardShows());
        Assert.Contains(MyDogsTexts.AddDog, Host.VisibleTexts());

        // The tap works once the glow has bounced in.
        Host.StepUntil(() => unlock.btnTap!.Interactable, what: "the overlay's tap");
        Host.Click(unlock.btnTap!);
        var choose = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => choose.Owner.ActiveSelf && choose.shelterSelectorPanel!.ActiveInHierarchy, what: "the shelter list");
    }
}
