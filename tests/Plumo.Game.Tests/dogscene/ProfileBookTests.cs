/*
 * Plays the profile book through the real flow: a dog is adopted, its record is seeded in the
 * local backend's database, the hub starts, the main game opens and the book opens from there. The
 * tests then compare what the book shows with what the backend stored. Saves reach the backend
 * some time after a click, so results are awaited with StepUntil, and a further second is stepped
 * where a repeated request must not appear.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.DogScene;

/// <summary>The profile book opened from a dog's main game and from the home screen, against the local backend.</summary>
public sealed class ProfileBookTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private DogProfileBook Book => (DogProfileBook)Hub.newDogProfilePage!;


    /// <summary>
    /// Kibbles are kept in the open box, whose index equals the number of deliveries: after 2
    /// deliveries it is boxes[2].
    /// </summary>
    private double StoredKibbles()
    {
        var pet = StoredPet();
        return (double)pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"]!;
    }

    // The dog's facts and pieces as the backend keeps them, before the game loads the dog.
    private void SeedInfo(Action<JObject> change, int infoCounter = 0) => SeedInfo(Backend.Host.Database, Uid, Dog, change, infoCounter);

    /// <summary>A complete record of the dog's facts (all locked, two photo puzzles) that <paramref name="change"/> then sets.</summary>
    internal static void SeedInfo(Plumo.LocalBackend.Storage.Database db, string uid, int dog, Action<JObject> change, int infoCounter = 0)
    {
        // The dog must have been adopted already, or there is no record to change.
        var stored = PlayerPets.Get(db, uid, dog)!;
        var info = stored.Data["dogInfo"] as JObject ?? new JObject();
        foreach (var fact in new[] { "visitors", "weeksInShelter", "homingDifficulty", "breed" })
        {
            // A fact already stored keeps its state, while the multiplier is set to 1 in either
            // case, so the expected rewards are the plain configured amounts.
            info[fact] ??= "LOCK";
            info[fact + "Multiplier"] = 1;
        }
        info["puzzles"] ??= new JArray(Enumerable.Range(0, 2).Select(_ => new JObject
        {
            ["part1"] = "LOCK", ["part2"] = "LOCK", ["part3"] = "LOCK", ["part4"] = "LOCK", ["part5"] = "LOCK", ["part6"] = "LOCK",
            ["multiplierP1"] = 1, ["multiplierP2"] = 1, ["multiplierP3"] = 1, ["multiplierP4"] = 1, ["multiplierP5"] = 1, ["multiplierP6"] = 1,
        }));
        // Runs after the defaults are filled in, so the caller can address a fact or piece without
        // checking that it exists.
        change(info);
        // The info may be a new object not yet attached to the record, so it is assigned back
        // before saving.
        stored.Data["dogInfo"] = info;
        stored.Data["infoCounter"] = infoCounter;
        PlayerPets.Save(db, uid, dog, stored.Data);
    }

    /// <summary>
    /// The seed goes in after the adoption, which creates the record, and before the hub starts,
    /// because the game works from the dog it has loaded. The profile is opened only once the
    /// transition page is gone.
    /// </summary>
    private void OpenBook(Action<JObject>? seed = null)
    {
        Adopt(Dog);
        if (seed != null) SeedInfo(seed);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Page.OpenProfile();
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
    }

    [Fact]
    public void A_claimed_fact_shows_its_value_and_books_its_kibbles_once_on_the_backend()
    {
        OpenBook(info => info["breed"] = "AVAILABLE");
        var before = StoredKibbles();
        var kibbles = (int)RemoteConfig.DogProfileAchievements.dataInfoKibbles;
        // With a reward of 0 the kibbles checks below would pass even if nothing were booked.
        Assert.True(kibbles > 0);
        // Waits until the claim button has appeared, with a small margin, so that the click lands
        // on it.
        Host.StepSeconds(DogProfileBook.ItemSettleDelay + 0.1);

        Host.Click(Book.breedDF!.appear.readyToOpenButton!);
        Host.StepUntil(() => Math.Abs(StoredKibbles() - (before + kibbles)) < 0.01, what: "the fact's kibbles on the backend");

        Assert.False(Book.breedDF.cover!.ActiveSelf);
        Assert.Contains(Book.breedTMP!.Text, Host.VisibleTexts());
        Assert.Equal("OPEN", (string?)StoredPet()["dogInfo"]!["breed"]);
        Assert.Empty(Errors.Lines);

        // Claiming it again (its panel is gone) grants nothing more.
        Book.breedDF.OpenAndSave();
        // Gives a second booking time to reach the backend before the amount is compared again.
        Host.StepSeconds(1);
        Assert.Equal(before + kibbles, StoredKibbles(), 2);
    }

    [Fact]
    public void Back_works_two_seconds_after_opening_and_returns_to_the_game()
    {
        OpenBook();
        Host.Click(Book.backButton!);
        // The book still shows after two frames, so the early click was ignored.
        Host.Step(2);
        Assert.True(DogProfileBook.IsShowing);

        Host.StepSeconds(DogProfileBook.CloseAccessDelay);
        Host.Click(Book.backButton!);
        Host.StepUntil(() => !DogProfileBook.IsShowing, what: "the book to close");
        Assert.True(Page.IsActiveAndEnabled);
    }

    [Fact]
    public void Units_the_book_cannot_spend_are_saved_away_at_once_and_refunded_as_rolls()
    {
        // One locked piece is left for five units: one is spent on it and 5 - 1 = 4 come back as
        // rolls.
        Adopt(Dog);
        // Everything told but one piece; the landings booked five units.
        SeedInfo(info =>
        {
            foreach (var fact in new[] { "visitors", "weeksInShelter", "homingDifficulty", "breed" }) info[fact] = "OPEN";
            foreach (var puzzle in (JArray)info["puzzles"]!)
                for (var p = 1; p <= 6; p++) puzzle["part" + p] = "OPEN";
            info["puzzles"]![1]!["part6"] = "LOCK";
        }, infoCounter: 5);
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => DataBaseRef.UserData != null, what: "the player's record");
        // Read before the book opens, because opening it starts the spending and the refund.
        var rolls = BackendRolls();

        Page.OpenProfile();
        Host.StepUntil(() => (int?)StoredPet()["infoCounter"] == 0, what: "the counter saved empty");
        Assert.Equal("AVAILABLE", (string?)StoredPet()["dogInfo"]!["puzzles"]![1]!["part6"]);
        // The emptied counter and the piece are saved before the rolls are paid, so at this moment
        // the balance is unchanged.
        Assert.Equal(rolls, BackendRolls());

        Host.StepUntil(() => BackendRolls() == rolls + 4, what: "the refund");
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_full_shield_fills_the_dogs_health_once_however_often_the_bond_page_refreshes()
    {
        Adopt(Dog);
        SeedInfo(_ => { });
        // Read after SeedInfo has saved, so that the save below keeps the seeded facts.
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        // Health below 100 leaves something to fill. The three units at 100 make a full shield,
        // and being collected they offer no claim.
        stored.Data["healthBar"] = 80;
        stored.Data["bondData"] = JObject.FromObject(new
        {
            trust = new { level = 100, collect = true }, wellBeing = new { level = 100, collect = true }, discipline = new { level = 100, collect = true },
            stay = new { level = 0, collect = false }, jump = new { level = 0, collect = false }, bark = new { level = 0, collect = false },
        });
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        // The main game's shield and the book's each may ask; the dog's health is asked for once in all.
        var mark = LogMark();
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");

        Page.OpenProfile();
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        Assert.Equal("Health Shield 100%", Book.healthShieldTMP!.Text);
        Assert.True(Book.healthShieldFinished!.ActiveSelf && !Book.tierShield!.Owner.ActiveSelf);
        // Two more refreshes with the shield still full, each of which could ask for the health
        // again.
        Book.SetBondData();
        Book.SetBondData();
        Host.StepUntil(() => (int?)StoredPet()["healthBar"] == 100, what: "the dog's health filled");
        Host.StepSeconds(1);

        // The log is read from before the hub started, so a request from the main game's shield
        // counts as well.
        Assert.Single(RequestsSince(mark), r => r.StartsWith("PATCH /rest/users/pets/100002/health", StringComparison.Ordinal));
    }
}
