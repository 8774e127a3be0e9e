/*
 * Drives the static DogHealth class against the loopback backend and compares the request log, the
 * pets held locally and the calls made to the health event. The constructor resets DogHealth,
 * subscribes, adopts two dogs and loads them into DataBaseRef, with 100002 as the dog on screen.
 * The request tests then call AddHealth and step Host until the reply has landed, since replies
 * are applied while the host runs. A last test reads the kibble and plumo modifiers from a fake
 * remote config instead.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.DogScene;

/// <summary>The one writer of health, against the loopback backend: what is sent, what is kept, what is refused.</summary>
public sealed class DogHealthTests : DogOpsTest
{
    private const string Id = "100002";
    private readonly List<(int Health, int Deliveries)> m_told = new();

    public DogHealthTests(LocalBackendFixture backend) : base(backend)
    {
        // DogHealth is static and outlives a test, so what an earlier test left must go before
        // this one subscribes.
        DogHealth.ResetForTests();
        DogHealth.onHealthChanged += OnChanged;
        Adopt(100002, 100004);
        // Fetched after Adopt, so that the collection holds both dogs; the tests look them up by
        // id.
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(1000, -1)) };
        DataBaseRef.currentPetIdStatic = Id;
    }

    public override void Dispose()
    {
        // The event is static too: without this, a finished test would go on collecting calls.
        DogHealth.onHealthChanged -= OnChanged;
        DogHealth.ResetForTests();
        base.Dispose();
    }

    private void OnChanged(int health, int deliveries) => m_told.Add((health, deliveries));

    private MyPets Pet(string id = Id) => DataBaseRef.pets!.petCollection[id];

    /// <summary>
    /// Asks the backend itself, so a test can tell stored health from the local copy in Pet.
    /// </summary>
    private int Stored(int id = 100002) => Host.Await(EndPointManager.GetPetsHealthAsync([id]))!.result![0].health;

    [Fact]
    public void TheBackendsHealthIsKeptAndOnlyTheDogOnScreenIsToldToTheBar()
    {
        PoopDue(100002);
        PoopDue(100004);
        var mark = LogMark();
        // Zero and negative amounts send nothing: of these three calls only the +10 reaches the
        // log, and it takes the dog from 10 to 20.
        DogHealth.AddHealth(100002, 0, AddHealthReason.POOP);
        DogHealth.AddHealth(100002, -3, AddHealthReason.POOP);
        DogHealth.AddHealth(100002, 10, AddHealthReason.POOP);
        Host.StepUntil(() => Pet().healthBar == 20, what: "the poop's health");
        Assert.Equal(["PATCH /rest/users/pets/100002/health 200"], RequestsSince(mark, 1).Where(r => r.Contains("health")).ToList());
        Assert.Equal([(20, 0)], m_told);

        // This dog's health is stored the same way, but it is not the current pet, so m_told keeps
        // its single entry.
        DogHealth.AddHealth(100004, 10, AddHealthReason.POOP);
        Host.StepUntil(() => Pet("100004").healthBar == 20, what: "the other dog's health");
        Assert.Single(m_told);

        FinishedAdViews(Uid, Plumo.LocalBackend.Emulator.AdViews.Interstitial);
        DogHealth.AddHealthToAllDogs(5, AddHealthReason.ADS_WATCHED);
        Host.StepUntil(() => Pet("100004").healthBar == 25 && Pet().healthBar == 25, what: "every dog's health");
        Assert.Equal((25, 0), m_told[^1]);
    }

    [Fact]
    public void AnOverboundPettingPrizeAndAnIncompleteShieldAreRefusedAndChangeNothing()
    {
        var mark = LogMark();
        DogHealth.AddHealth(100002, 19, AddHealthReason.PETTING); // a fifth of the missing 90 is 18
        DogHealth.AddHealth(100002, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
        // Sorted, because the two replies may be logged in either order.
        Assert.Equal(["PATCH /rest/users/pets/100002/health 400", "PATCH /rest/users/pets/100002/health 409"],
            RequestsSince(mark, 2).Order());
        // Gives a wrongly applied reply time to show before the local and stored health are
        // checked.
        Host.StepSeconds(0.2);
        Assert.Equal(10, Pet().healthBar);
        Assert.Equal(10, Stored());
        Assert.Empty(m_told);
    }

    [Fact]
    public void TheShieldsHealthIsAskedOncePerDogAndNeverForAFullHeart()
    {
        var mark = LogMark();
        // Held, so the asks all come while the first is on its way: a loopback reply can be in before the next line.
        FaultProbe.Hold("PATCH", "/rest/users/pets/100002/health");
        DogHealth.AddHealth(100002, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
        DogHealth.AddHealth(100002, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
        DogHealth.AddHealth(100002, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
        FaultProbe.Release();
        Assert.Equal(["PATCH /rest/users/pets/100002/health 409"], RequestsSince(mark, 1));
        // Time for a second or third ask to turn up late, if one had been queued.
        Host.StepSeconds(0.5);
        Assert.Single(RequestsSince(mark, 1), r => r.Contains("/health"));

        // Once the reply is in, a later refresh may ask again; a dog at 100 is never asked for.
        Pet().healthBar = 100;
        mark = LogMark();
        DogHealth.AddHealth(100002, 99, AddHealthReason.COMPLETE_HEALTH_SHIELD);
        // This reply marks the point where a shield request would already be in the log. The
        // backend still holds 10, so 4 is within the limit of 18.
        DogHealth.AddHealth(100002, 4, AddHealthReason.PETTING);
        Host.StepUntil(() => m_told.Count == 1, what: "the petting reply");
        Assert.Single(RequestsSince(mark, 1), r => r.Contains("/health"));
    }

    [Theory]
    [InlineData("", 0.65f, 15f)]
    [InlineData("{\"healthPerKibble\":0.1,\"healthPerPlumo\":2.0}", 0.1f, 2f)]
    [InlineData("[not json", 0.65f, 15f)]
    public void TheRemoteModifiersReplaceTheDefaultsOnlyWhenTheyRead(string text, float perKibble, float perPlumo)
    {
        var remote = new FakeRemoteConfigBackend();
        // The empty row leaves the key unset rather than storing an empty text.
        if (text.Length > 0) remote.Server[DogHealth.ModifiersKey] = text;
        Host.Await(remote.ActivateAsync(default));
        RemoteConfig.Backend = remote;
        DogHealth.ReadModifiers();
        Assert.Equal(perKibble, DogHealth.fixKibblesNum, 3);
        Assert.Equal(perPlumo, DogHealth.fixPlumosNum, 3);
        // Only the malformed row may log the error; the other two must stay silent.
        Assert.Equal(text.StartsWith('['), Errors.Lines.Any(l => l.Contains("Error converting HealthModifiers")));
    }
}
