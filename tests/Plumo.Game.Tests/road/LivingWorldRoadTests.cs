using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.Road;

/// <summary>A backend whose world lives: a dog adopted in each shelter a day, on a fixed seed.</summary>
public sealed class LivingWorldBackend() : LocalBackendFixture(dir => Write(dir, adoptions: 1, drives: 0))
{
    public static void Write(string dir, double adoptions, double drives) => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
        new JObject
        {
            ["World"] = new JObject { ["Speed"] = 1, ["Seed"] = 3, ["AdoptionsPerShelterPerDay"] = adoptions, ["MedicalEventsPerShelterPerWeek"] = drives },
        }.ToString());
}

/// <summary>A backend whose shelters start a medical drive a day and whose dogs stay.</summary>
public sealed class MedicalWorldBackend() : LocalBackendFixture(dir => LivingWorldBackend.Write(dir, adoptions: 0, drives: 7));

/// <summary>A new guest's world goes on: the steps both kinds of living-world road take.</summary>
public abstract class LivingWorldRoadTest(LocalBackendFixture backend) : AccountTest(backend)
{
    private static readonly HttpClient s_http = new();

    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        GameSettings.LiveOpsEndingSoonLastTime = DateTime.MinValue;
        GameSettings.LiveOpsSummaryLastTime = DateTime.MinValue;
        GameSettings.LiveOpsMedLeaderboardLastTime = DateTime.MinValue;
        base.Dispose();
    }

    // Days pass on both clocks, one at a time, each noticed by the backend, until the world has done what is asked.
    protected void DaysPassUntil(Func<bool> done, string what)
    {
        for (var day = 0; day < 400 && !done(); day++)
        {
            Backend.Clock.Advance(TimeSpan.FromDays(1));
            Host.Clock.Advance(24 * 3600.0);
            using var reply = s_http.GetAsync(BaseUrl + "/get-server-time").GetAwaiter().GetResult();
        }
        Assert.True(done(), what);
    }

    protected bool Adopted(long dogId) => (string?)Backend.Host.World.Dog((int)dogId)!["status"] == "ADOPTED";

    // A new guest with a first dog, past the first game, whose home-screen overlays of these rolls were seen.
    protected (string Uid, MyPets Pet) NewGuestWithADog(int rollsSum = 0)
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Host.NewGuestOpensFirstDogsGame();
        var uid = Session.UserID!;
        var pet = MainGamePage.CurrentPet()!;
        PlayerDocument.Change(Backend.Host.Documents, uid, p =>
        {
            p["rollsSum"] = rollsSum;
            p["onBoarding"]!["mainGameBox"] = true;
            p["onBoarding"]!["myDogs"] = true;
        });
        Host.Await(UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true));
        return (uid, pet);
    }

    protected AppUI NextStart()
    {
        Scene.Reload();
        Host.Step(2);
        var hub = Scene.FindFirst<AppUI>()!;
        Host.ReturningGuestStarts();
        return hub;
    }
}

/// <summary>
/// A new guest's world goes on without the player: as the backend's clock moves, the player's dog is adopted, with
/// other dogs of its shelter (the news at the next start, the adopted card, the recap's grouped entry); nothing in the
/// served values is switched.
/// </summary>
public sealed class AdoptionWorldRoadTests(LivingWorldBackend backend) : LivingWorldRoadTest(backend), IClassFixture<LivingWorldBackend>
{
    [Fact]
    public void The_players_dog_adopted_as_days_pass_is_news_at_the_next_start_an_adopted_card_and_a_grouped_recap()
    {
        var (uid, pet) = NewGuestWithADog();
        var name = pet.localShelterData.name!;
        var shelter = (string)Backend.Host.World.Shelter(pet.organizationID!)!["name"]!;
        // The dog's first box as the box-shipping road leaves it: delivered, with the next one being filled.
        var stored = PlayerPets.Get(Backend.Host.Database, uid, pet.petID)!;
        var filling = stored.Data["boxes"]![0]!.DeepClone();
        stored.Data["boxes"]![0]!["delivered"] = true;
        stored.Data["boxes"]![0]!["foodGrains"] = 320.0;
        ((JArray)stored.Data["boxes"]!).Add(filling);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(Backend.Host.Database, uid, pet.petID, stored.Data);
        DaysPassUntil(() => Adopted(pet.petID), "the player's dog adopted");

        var hub = NextStart();
        var news = hub.adoptionPage!;
        Host.StepUntil(() => Host.VisibleTexts().Contains(AdoptionPage.SeeThem) && news.mainConfirmButton!.Owner.Transform.LocalScale.X > 0.99f,
            what: "the adoption news");
        Assert.Contains(AdoptionPage.AdoptedSinceLastVisit, string.Join(" ", Host.VisibleTexts()));
        Host.ClickText(AdoptionPage.SeeThem);
        // Each adopted dog of the player's shelter in turn, the player's own celebrated, until the news closes.
        var shownOwn = false;
        for (var card = 0; card < 20 && news.Owner.ActiveSelf; card++)
        {
            Host.StepUntil(() => !news.Owner.ActiveSelf || news.confirmButton!.Interactable && news.confirmButton.Owner.Transform.LocalScale.X > 0.99f,
                what: "a dog's card");
            if (!news.Owner.ActiveSelf) break;
            shownOwn |= Host.VisibleTexts().Contains(name);
            Host.Click(news.confirmButton!);
            Host.StepSeconds(0.5);
        }
        Host.StepUntil(() => !news.Owner.ActiveSelf, what: "the news closed");
        Assert.True(shownOwn, "the player's dog among the news");

        var home = hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled, what: "the home screen");
        Assert.Equal(Status.ADOPTED, DataBaseRef.pets!.petCollection[pet.id].Status);
        Assert.Equal("1", GameSettings.AdoptedNotification);
        // The celebration asks for a rating; the player closes it once it lets them.
        var rateUs = hub.rateUspopUpGR!;
        Host.StepUntil(() => rateUs.IsShowing, what: "the rate-us popup");
        Host.StepSeconds(GameReview.CloseDelaySeconds + 0.1);
        Host.Click(rateUs.closeButton!);
        // The homed-dogs counter opens the rescued dogs, the player's adopted card among them.
        Host.StepUntil(() => !rateUs.IsShowing, what: "the rate-us popup closed");
        Host.WaitsForTheHomeScreen(hub, home);
        Host.Click(home.homedInfo!);
        Host.StepUntil(() => home.adoptedCon!.GetComponentsInChildren<Card>(true).Any(c => c.nameTMP?.Text == name), what: "the adopted card");

        // The recap's adoptions of the shelter's day come as one entry, counting the player's own.
        hub.ToRecap();
        var recap = hub.recapPage!;
        var title = string.Format(System.Globalization.CultureInfo.InvariantCulture, RecapPage.GroupTitleFormat, "", shelter).Trim();
        Host.StepUntil(() => Host.VisibleTexts().Any(t => t.EndsWith(title, StringComparison.Ordinal)), what: "the grouped adoptions");
        Assert.Contains(Host.VisibleTexts(), t => t.Contains("1 of them are yours", StringComparison.Ordinal));
        Assert.Single(Backend.Host.Documents.Query($"{RecapsFamily.Collection}/{uid}/items", []), i => i.Id == pet.id);
        Assert.True(recap.Owner.ActiveSelf);
    }

}

/// <summary>A new guest's shelter starts a medical drive for the player's dog as days pass: the next start shows it.</summary>
public sealed class MedicalWorldRoadTests(MedicalWorldBackend backend) : LivingWorldRoadTest(backend), IClassFixture<MedicalWorldBackend>
{
    [Fact]
    public void A_medical_drive_the_shelter_starts_as_days_pass_is_shown_at_the_next_start()
    {
        var (_, pet) = NewGuestWithADog(rollsSum: 41);
        var name = pet.localShelterData.name!;
        Assert.True((bool?)Backend.Host.World.Dog(pet.petID)!["isAvailableForMedical"]);
        bool Running() => MedicalSuppliesFamily.EventTimes(Backend.Host.Database, [pet.petID]).TryGetValue(pet.petID, out var window)
                           && FamilyValues.ParseIso(window.End) > Backend.Clock.GetUtcNow().AddHours(30) && !Adopted(pet.petID);
        DaysPassUntil(Running, "a drive for the player's dog");

        var hub = NextStart();
        var summary = hub.liveOpsSummaryPage!;
        var play = LiveOpsSummaryPage.PlayButtonText + " " + name;
        Host.StepUntil(() => summary.IsActiveAndEnabled && Host.VisibleTexts().Contains(play), what: "the live-event summary");
        Assert.True(LiveOpsManager.IsActiveEventForSpecificDog(pet.id));
    }
}

/// <summary>A backend whose world lives but whose shelters keep their dogs: only the clock's own news.</summary>
public sealed class QuietWorldBackend() : LocalBackendFixture(dir => LivingWorldBackend.Write(dir, adoptions: 0, drives: 0));

/// <summary>A new guest who spent every roll finds, the next day, the recap that the free rolls are back.</summary>
public sealed class TimedRecapRoadTests(QuietWorldBackend backend) : LivingWorldRoadTest(backend), IClassFixture<QuietWorldBackend>
{
    [Fact]
    public void A_new_day_brings_the_rolls_back_recap_to_the_recap_page()
    {
        var (uid, _) = NewGuestWithADog();
        PlayerDocument.Change(Backend.Host.Documents, uid, p => p["rolls"] = 0);
        bool Told() => Backend.Host.Documents.Query($"{RecapsFamily.Collection}/{uid}/items", [])
            .Any(i => (string?)i.Data["recapType"] == Plumo.LocalBackend.World.TimedRecaps.RollsKind);
        DaysPassUntil(Told, "the rolls-back recap");

        var hub = NextStart();
        Host.StepUntil(() => hub.myDogsPage!.IsActiveAndEnabled, what: "the home screen");
        hub.ToRecap();
        Host.StepUntil(() => Host.VisibleTexts().Contains(Plumo.LocalBackend.World.TimedRecaps.RollsTitle), what: "the rolls-back entry");
        var entry = hub.recapPage!.Owner.GetComponentsInChildren<RecapListItem>(true)
            .Single(i => i.notificationStruct?.RecapType == RecapStructures.RecapTypes.RollsAvailable);
        Assert.Same(Icons.Get(IconKind.Dice), entry.typeImage!.Sprite);
    }
}
