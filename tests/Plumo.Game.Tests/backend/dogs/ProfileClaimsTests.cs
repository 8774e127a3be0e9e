/*
 * Sets up a dog's state in the backend's store, makes a claim or a save through the game's calls,
 * and reads the store again to see what was granted. Pet and Rolls read the backend directly and
 * ChangePet writes to it directly, while Claim and Save take the same way as the game. A refusal
 * does not throw, so the tests look for it in Errors and in the stored values. The dog has to be
 * adopted before Pet, ChangePet or Loaded is used.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using static EndPointManager;

namespace Plumo.Game.Tests;

/// <summary>
/// What the backend lets the profile book grant, through the game's own calls: each claim once and of its own
/// amount, a refused one answered 409 with the rolls and the dog as they were.
/// </summary>
public sealed class ProfileClaimsTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    private const int Dog = 100002;

    private JObject Pet() => PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data;

    /// <summary>
    /// Writes the changed record straight to the database, past the checks a save through the game
    /// has to meet, so a test can start from a state it did not earn.
    /// </summary>
    private void ChangePet(Action<JObject> change)
    {
        var pet = Pet();
        change(pet);
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, pet);
    }

    /// <summary>
    /// A player without a record, or with one that has no rolls yet, counts as having 0.
    /// </summary>
    private int Rolls() => (int?)Backend.Host.Documents.Get($"users/{Uid}")?.Data["rolls"] ?? 0;

    /// <summary>
    /// Passing null for the dog sends a claim that names none, as the refunds need; leaving it out
    /// means the test's own dog.
    /// </summary>
    private bool Claim(IncrementRollsReason reason, int rolls, int? pet = Dog) => Host.Await(UpdateRollsAsync(reason, rolls, 1, pet));

    private void AssertRefused(Func<bool> claim)
    {
        var rolls = Rolls();
        // Both counts are taken before the claim. The report may come after the false result, so
        // the host is stepped until a new one is there, and only then is the last line sure to
        // belong to this claim.
        var errors = Errors.Count;
        Assert.False(claim());
        Assert.Equal(rolls, Rolls());
        Host.StepUntil(() => Errors.Count > errors);
        Assert.Contains("409", Errors.Lines[^1]);
    }

    // The game's record of the dog, saved whole as the book does.
    private MyPets Loaded() => Host.Await(FetchPetsDataAsync(100, 0))[Dog.ToString(System.Globalization.CultureInfo.InvariantCulture)];

    /// <summary>
    /// A refused save returns normally, so callers must look at Errors or Pet to learn how it went.
    /// </summary>
    private void Save(MyPets pet) => Host.Await(UpdatePetDataAsync(pet.id, pet));

    [Fact]
    public void Impact_rolls_pay_each_reached_stage_once()
    {
        // Served stages: boxes 1, 3, 7... paying 5, 10, 15...
        Adopt(Dog);
        AssertRefused(() => Claim(IncrementRollsReason.PET_IMPACT_PACKS, 5));
        // One closed box reaches the first stage only: 5 rolls are due, while the 10 of the next
        // stage need 3 boxes.
        SeedClosedBox(Dog, new Box { foodGrains = 10 });

        AssertRefused(() => Claim(IncrementRollsReason.PET_IMPACT_PACKS, 10));
        Assert.True(Claim(IncrementRollsReason.PET_IMPACT_PACKS, 5));
        AssertRefused(() => Claim(IncrementRollsReason.PET_IMPACT_PACKS, 10));
        // The impact claim is refused as well when it names no dog.
        AssertRefused(() => Claim(IncrementRollsReason.PET_IMPACT_PACKS, 5, pet: null));
        Assert.Equal(5, Rolls());

        // Plumos: the boxes' plumos summed, truncated, against 10.
        ChangePet(p => p["boxes"]![0]!["plumos"] = 3.6);
        SeedOpenBox(Dog, 0, plumos: 6.3f);
        // 3.6 + 6.3 = 9.9 is cut to 9 and misses the 10; with 6.5 in the open box the sum is 10.1,
        // cut to 10, and pays.
        AssertRefused(() => Claim(IncrementRollsReason.PET_IMPACT_PLUMOS, 5));
        SeedOpenBox(Dog, 0, plumos: 6.5f);
        Assert.True(Claim(IncrementRollsReason.PET_IMPACT_PLUMOS, 5));
    }

    [Fact]
    public void Bond_rolls_pay_once_per_unit_at_one_hundred()
    {
        Adopt(Dog);
        // 99.5 is there to show that a level is not rounded up to 100. Discipline is left unset
        // and is refused too.
        var bond = new BondData { trust = new BondUnit { level = 100 }, wellBeing = new BondUnit { level = 99.5f } };
        Host.Await(SetBondData(Dog.ToString(System.Globalization.CultureInfo.InvariantCulture), bond));

        Assert.True(Claim(IncrementRollsReason.PET_BOND_TRUST, 5));
        AssertRefused(() => Claim(IncrementRollsReason.PET_BOND_TRUST, 5));
        AssertRefused(() => Claim(IncrementRollsReason.PET_BOND_WELL_BEING, 5));
        AssertRefused(() => Claim(IncrementRollsReason.PET_BOND_DISCIPLINE, 50));
        Assert.Equal(5, Rolls());
    }

    [Fact]
    public void Spent_info_units_earn_facts_the_rest_is_refunded_once_and_a_claim_credits_its_kibbles()
    {
        Adopt(Dog);
        ChangePet(p => p["infoCounter"] = 3);
        var pet = Loaded();
        pet.dogInfo = new DogInfo(pet.localShelterData.photos?.Length ?? 0) { latestBoxTarget = 1, latestPlumoTarget = 10, isDataTurn = true };
        // The book gets one of the three stored units and turns it into the visitors fact. Saving
        // the counter as 0 then leaves the other two unspent, and these are what can be refunded.
        var left = DogProfileBook.SpendInfoCounter(pet.dogInfo, 1, rescueGroup: false);
        pet.infoCounter = 0;
        Save(pet);
        Assert.Empty(Errors.Lines);
        Assert.Equal("ANIMATION", (string?)Pet()["dogInfo"]!["visitors"]);

        // Two units left: a refund of three is refused, two are granted once.
        Assert.Equal(0, left);
        AssertRefused(() => Claim(IncrementRollsReason.REFUND_PET_INFO, 3, pet: null));
        Assert.True(Claim(IncrementRollsReason.REFUND_PET_INFO, 2, pet: null));
        AssertRefused(() => Claim(IncrementRollsReason.REFUND_PET_INFO, 1, pet: null));

        // The opened fact credits the served 20 kibbles once; the box may then grow by them.
        double Credit() => (double?)Plumo.LocalBackend.Economy.Economy.Credits(
            Plumo.LocalBackend.Economy.Economy.Ledger(Backend.Host.Database, Uid), Dog)["kibbles"] ?? 0;
        // The balance before the fact is opened; the checks below compare with it, so they hold
        // whatever the ledger already contains.
        var credit = Credit();
        pet.dogInfo.visitors = "OPEN";
        Save(pet);
        // The second save carries the same open fact and must not credit it again.
        Save(pet);
        Assert.Equal(credit + 20, Credit(), 2);
        // Growing the box by 20 uses up the credit, so the balance falls back to where it started.
        pet.boxes![^1].foodGrains += 20;
        Save(pet);
        Assert.Equal(20, (double)Pet()["boxes"]![0]!["foodGrains"]!, 2);
        Assert.Equal(credit, Credit(), 2);
    }

    [Fact]
    public void A_unit_won_on_the_board_since_the_last_save_pays_for_a_fact_once()
    {
        // The dog-info tile raises the counter on the device only; the book spends it before any save.
        Adopt(Dog);
        var db = Backend.Host.Database;
        var ledger = Plumo.LocalBackend.Economy.Economy.Ledger(db, Uid);
        Plumo.LocalBackend.Economy.Economy.Credit(ledger, Dog, "info", 1);
        // The credit is made on the ledger object and reaches the database only with this save,
        // which must come before the game's.
        Plumo.LocalBackend.Economy.Economy.Save(db, Uid, ledger);
        var pet = Loaded();
        pet.dogInfo = new DogInfo(pet.localShelterData.photos?.Length ?? 0) { breed = "AVAILABLE" };
        pet.infoCounter = 0;
        Save(pet);
        Assert.Empty(Errors.Lines);
        Assert.Equal("AVAILABLE", (string?)Pet()["dogInfo"]!["breed"]);

        // The credit is spent: a second fact without a unit is refused.
        pet.dogInfo.weeksInShelter = "AVAILABLE";
        // The breed is still AVAILABLE in this record and costs nothing again; weeksInShelter is
        // the one new fact, and no unit is left for it.
        var errors = Errors.Count;
        Save(pet);
        Host.StepUntil(() => Errors.Count > errors);
        Assert.Contains("409", Errors.Lines[^1]);
        Assert.NotEqual("AVAILABLE", (string?)Pet()["dogInfo"]!["weeksInShelter"]);
    }

    [Fact]
    public void A_save_that_earns_more_than_its_units_or_claims_an_open_fact_again_changes_nothing()
    {
        Adopt(Dog);
        ChangePet(p => p["infoCounter"] = 1);
        var pet = Loaded();
        // Two facts are asked for with one unit in store.
        pet.dogInfo = new DogInfo(pet.localShelterData.photos?.Length ?? 0) { breed = "AVAILABLE", weeksInShelter = "AVAILABLE" };
        pet.infoCounter = 0;
        var errors = Errors.Count;
        Save(pet);
        Host.StepUntil(() => Errors.Count > errors);
        Assert.Contains("409", Errors.Lines[^1]);
        // The record sent a counter of 0, but 1 is still stored: the save is refused as a whole,
        // not in part.
        Assert.Equal(1, (int)Pet()["infoCounter"]!);

        // With the second fact locked again, the same record fits the single unit and is accepted.
        pet.dogInfo.weeksInShelter = "LOCK";
        Save(pet);
        Assert.Equal("AVAILABLE", (string?)Pet()["dogInfo"]!["breed"]);
        pet.dogInfo.breed = "OPEN";
        Save(pet);
        // An open fact may not go back to AVAILABLE, or it could be opened a second time for its
        // kibbles.
        pet.dogInfo.breed = "AVAILABLE";
        errors = Errors.Count;
        Save(pet);
        Host.StepUntil(() => Errors.Count > errors);
        Assert.Contains("409", Errors.Lines[^1]);
        Assert.Equal("OPEN", (string?)Pet()["dogInfo"]!["breed"]);
    }
}
