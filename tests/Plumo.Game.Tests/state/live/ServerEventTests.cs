/*
 * Drives the backend's per-player event documents through the running game and checks their effect
 * and their consumption. Tests publish events before the load, to arrive together in the first
 * snapshot, or during play, and wait until consumedAt is filled in. What the game announces is
 * collected as short texts in one list, whose order and length show that nothing was missed or
 * applied twice. Health and shield events are checked on the stored dogs instead. The last test
 * covers the reading of pet ids from an event's map alone.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.State;

public sealed class ServerEventTests(LocalBackendFixture backend) : StateTest(backend)
{
    /// <summary>
    /// Filled in the order the events are raised; xUnit builds a new instance per case, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> m_raised = new();

    private int DogId { get; set; }

    private void Subscribe()
    {
        BackgroundEventManager.onRollsChanged += n => m_raised.Add("rolls " + n);
        BackgroundEventManager.onKibblesAdded += (p, k) => m_raised.Add($"kibbles {p} {k}");
        BackgroundEventManager.onPlumosAdded += (p, k) => m_raised.Add($"plumos {p} {k}");
        BackgroundEventManager.onPurchaseDone += d => m_raised.Add("purchase " + d.Count);
        BackgroundEventManager.onUserJoinedTeam += () => m_raised.Add("joined");
        BackgroundEventManager.onPetAddedToTeam += () => m_raised.Add("pet added");
    }

    /// <summary>Loads a player with one dog; events published by <paramref name="before"/> wait for the first snapshot.</summary>
    private void LoadWithOneDog(Action? before = null)
    {
        DogId = (int)Backend.Host.World.Dogs[0]["id"]!;
        Adopt(DogId);
        // Published before the start so the events wait as one batch. Subscribing also comes
        // before the start, or the first announcements would be missed.
        before?.Invoke();
        Subscribe();
        StartReturningPlayer();
        WaitForListeners();
    }

    /// <summary>
    /// An empty filter list returns consumed events as well as pending ones.
    /// </summary>
    private List<JObject> Events() =>
        Documents.Query(ServerEvents.EventsOf(Uid), []).Select(d => d.Data).ToList();

    /// <summary>
    /// A consumed event holds an object in consumedAt, a pending one a JSON null. At least the
    /// count is enough, as several may be consumed in one step.
    /// </summary>
    private void WaitUntilConsumed(int count) => Host.StepUntil(
        () => Events().Count(e => e["consumedAt"] is JObject) >= count, what: $"{count} events consumed");

    /// <summary>
    /// {0} stands for the dog's id, which is known only after the backend's world is read. An empty
    /// list means the event is consumed without an announcement.
    /// </summary>
    public static TheoryData<string, string[]> Kinds => new()
    {
        { "rolls", ["rolls 4"] },
        { "pack", ["kibbles {0} p1", "plumos {0} p1"] },
        { "purchase", ["purchase 1"] },
        { "joined", ["joined"] },
        { "system pet", ["pet added"] },
        { "team pet", ["pet added"] },
        { "activity", [] },
        { "init", [] },
        { "adopted", [] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_event_type_is_applied_and_consumed_once(string kind, string[] raised)
    {
        LoadWithOneDog(() => Publish(kind));
        // Consumed events stay in the collection, so this count is right even if some were handled
        // during the load.
        var published = Events().Count;

        WaitUntilConsumed(published);
        // Further steps give a repeated application time to show up as an extra entry.
        Host.Step(30);

        Assert.Equal(raised.Select(r => string.Format(System.Globalization.CultureInfo.InvariantCulture, r, DogId)), m_raised);
        Assert.All(Events(), e => Assert.IsType<JObject>(e["consumedAt"]));
    }

    // A snapshot's documents of one type make one group: the four roll events below add up to 4.
    private void Publish(string kind)
    {
        var docs = Documents;
        switch (kind)
        {
            case "rolls":
                // The sum is 5 - 3 + 2 = 4. The last event's unknown action adds nothing, and its
                // odd casing must still put it in the same group.
                ServerEvents.RollsChanged(docs, Uid, 5);
                ServerEvents.RollsChanged(docs, Uid, -3);
                ServerEvents.Publish(docs, Uid, "ROLLS_CHANGE", new JObject { ["amount"] = 2, ["action"] = "increase" });
                ServerEvents.Publish(docs, Uid, "rolls_Change", new JObject { ["amount"] = 7, ["action"] = "sideways" });
                break;
            // The two names differ in casing on purpose, and each has its own announcement.
            case "pack": ServerEvents.PetPackChanged(docs, Uid, DogId, "p1", "KIBBLES_ADDED", "plumos_added"); break;
            case "purchase": ServerEvents.PurchaseDone(docs, Uid, "sub-1", success: true); break;
            case "joined": ServerEvents.TeamEvent(docs, Uid, "USER_JOINED_TEAM"); break;
            case "system pet": ServerEvents.TeamEvent(docs, Uid, "SYSTEM_ADDED_PET", DogId); break;
            case "team pet": ServerEvents.TeamEvent(docs, Uid, "TEAM_PET_ADDED", DogId); break;
            case "activity": ServerEvents.TeamEvent(docs, Uid, "TEAM_ACTIVITY_ADDED", DogId); break;
            case "init": ServerEvents.Publish(docs, Uid, "INIT_MESSAGE", new JObject()); break;
            case "adopted": ServerEvents.Publish(docs, Uid, "PET_ADOPTED", new JObject { ["petId"] = DogId }); break;
        }
    }

    [Fact]
    public void Health_changes_and_shields_set_the_dogs_and_are_consumed()
    {
        LoadWithOneDog();
        // The store's dog as it stands: a reload on the way may put a fresh record in its place.
        MyPets Pet() => DataBaseRef.pets!.petCollection[Text(DogId)];
        // The event itself carries no health value, so the 42 must be fetched from the backend.
        ChangeStoredPet(DogId, p => p["healthBar"] = 42);

        ServerEvents.HealthChanged(Documents, Uid, DogId);
        // A second event for the same dog must be consumed too, not just the one that brought the
        // change.
        ServerEvents.HealthChanged(Documents, Uid, DogId);
        WaitUntilConsumed(2);
        // Consumed events are followed by one reload of the dogs; let it end before the next events.
        var events = Plumo.Engine.Scene.FindFirst<BackgroundEventManager>()!;
        Host.StepUntil(() => !events.updateUI, what: "the reload after the health events");
        Assert.Equal(42, Pet().healthBar);

        // As the backend does: the dog's record gets the shield first, then the event announces it, so a reload that
        // lands after the event keeps it too.
        ChangeStoredPet(DogId, p =>
        {
            p["healthBar"] = 100;
            // A dog may have no bond yet, or a null one; a new object is then built and attached
            // again below.
            var bond = p["bondData"] as Newtonsoft.Json.Linq.JObject ?? new Newtonsoft.Json.Linq.JObject();
            foreach (var unit in new[] { "trust", "wellBeing", "discipline" })
            {
                var u = bond[unit] as Newtonsoft.Json.Linq.JObject ?? new Newtonsoft.Json.Linq.JObject();
                u["level"] = 100f;
                bond[unit] = u;
            }
            p["bondData"] = bond;
        });
        ServerEvents.ShieldEarned(Documents, Uid, DogId);
        // The player has no such dog; the event must still be consumed and must not hold up the
        // valid one.
        ServerEvents.ShieldEarned(Documents, Uid, 999_999_999, byTeam: true);
        // Two health events from before plus the two shields.
        WaitUntilConsumed(4);
        Host.StepUntil(() => !events.updateUI, what: "the reload after the shields");
        var pet = Pet();
        Assert.Equal((100, 100f, 100f, 100f), (pet.healthBar, pet.bondData!.trust.level, pet.bondData.wellBeing.level, pet.bondData.discipline.level));
    }

    [Fact]
    public void A_health_event_whose_call_fails_once_is_tried_again_before_it_is_consumed()
    {
        LoadWithOneDog();
        var pet = DataBaseRef.pets!.petCollection[Text(DogId)];
        ChangeStoredPet(DogId, p => p["healthBar"] = 17);
        // The first health call gets a server error, so the value can only arrive through another
        // attempt.
        FaultProbe.Fail("POST", "/rest/users/pets/health", 500);

        ServerEvents.HealthChanged(Documents, Uid, DogId);
        WaitUntilConsumed(1);

        // Checked on the record fetched before the event and without waiting for a reload, so the
        // health must be set by the time the event is consumed.
        Assert.Equal(17, pet.healthBar);
    }

    [Fact]
    public void An_unknown_type_stays_pending_and_a_broken_group_is_not_consumed_while_the_others_are()
    {
        // Assigned inside the callback, which runs before the load; the paths are needed at the
        // end.
        Plumo.LocalBackend.Emulator.StoredDocument unknown = null!, broken = null!;
        LoadWithOneDog(() =>
        {
            unknown = ServerEvents.Publish(Documents, Uid, "CONFETTI", new JObject());
            // Added straight to the store with just a type and a pending mark, so there is no
            // amount to read.
            broken = Documents.Add(ServerEvents.EventsOf(Uid), new JObject { ["eventType"] = "ROLLS_CHANGE", ["consumedAt"] = JValue.CreateNull() });
            ServerEvents.TeamEvent(Documents, Uid, "USER_JOINED_TEAM");
        });

        WaitUntilConsumed(1);
        // Just one of three events is expected to be consumed, so the other two get time to prove
        // that they stay pending.
        Host.Step(30);

        Assert.Equal(["joined"], m_raised);
        Assert.Equal(JTokenType.Null, Documents.Get(unknown.Path)!.Data["consumedAt"]!.Type);
        Assert.Equal(JTokenType.Null, Documents.Get(broken.Path)!.Data["consumedAt"]!.Type);
    }

    [Fact]
    public void Events_published_during_play_are_applied_as_they_come()
    {
        LoadWithOneDog();

        ServerEvents.RollsChanged(Documents, Uid, 3);
        // Waiting here makes the next event arrive in a later snapshot, so the listener has to
        // keep working after its first batch.
        WaitUntilConsumed(1);
        ServerEvents.TeamEvent(Documents, Uid, "USER_JOINED_TEAM");
        WaitUntilConsumed(2);
        Host.Step(30);

        Assert.Equal(["rolls 3", "joined"], m_raised);
    }

    /// <summary>
    /// A readable petId wins and the list is ignored. "abc" is unreadable, so the list is used: 3
    /// and "4" count, "x" is skipped. Data that is no map, or is missing, gives no ids.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"petId\":12,\"petIds\":[3,4]}}", new[] { 12 })]
    [InlineData("{\"data\":{\"petId\":\"abc\",\"petIds\":[3,\"4\",\"x\"]}}", new[] { 3, 4 })]
    [InlineData("{\"data\":{\"petId\":\"7\"}}", new[] { 7 })]
    [InlineData("{\"data\":5}", new int[0])]
    [InlineData("{}", new int[0])]
    public void Pet_ids_are_read_from_one_id_first_then_the_list(string json, int[] ids)
    {
        var map = (Dictionary<string, object?>)ToPlain(JObject.Parse(json))!;

        Assert.Equal(ids, BackgroundEventManager.ExtractPetIds(map));
    }

    /// <summary>
    /// Turns parsed JSON into the plain dictionaries, lists and values that ExtractPetIds takes.
    /// The integer case must stand before the general value case, so whole numbers arrive as long.
    /// </summary>
    private static object? ToPlain(JToken token) => token switch
    {
        JObject o => o.Properties().ToDictionary(p => p.Name, p => ToPlain(p.Value)),
        JArray a => a.Select(ToPlain).ToList(),
        JValue { Type: JTokenType.Integer } v => (long)v,
        JValue v => v.Value,
        _ => null,
    };
}
