/*
 * Sets up live events and recap records, opens the hub page that shows them, and holds the picture
 * back until that page meets its own condition. Register puts one dog's event in two places with
 * the same times: the MedPetData registry and the local backend's tables. The two popup pages open
 * My Dogs first, register both dogs and only then ask the hub for the popup. Recap needs no event:
 * it writes the player's recap documents to the backend before the page opens.
 */
using System.Globalization;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The live events' start-up popups over the home screen, and the recap page with every kind and an adoption group.</summary>
internal static class LiveOpsGalleryPages
{
    private const int Luna = 100002, Bella = 100004;

    /// <summary>
    /// The six add up to 890 kibbles against the target of 400 that Register writes. The array's
    /// length is also the fewest leaderboard cards EndingSoon accepts.
    /// </summary>
    private static readonly (string Nick, int Kibbles)[] s_clan =
        [("Marigold", 260), ("Pawsome Pete", 210), ("Juno", 150), ("Biscuit Fan", 120), ("Ziggy", 90), ("Lola", 60)];

    /// <summary>
    /// The dog must already be in the player's petCollection, so a page lists it in its Dogs. Both
    /// spans count from now: an endsIn of 20 hours with a startedAgo of 2 days makes an event of 68
    /// hours, 48 of them gone.
    /// </summary>
    private static LiveOpsDog Register(GalleryContext g, int petId, TimeSpan endsIn, TimeSpan startedAgo)
    {
        var pet = DataBaseRef.pets!.petCollection[petId.ToString(CultureInfo.InvariantCulture)];
        // Read once, so the registry entry and the backend row carry the same start and end.
        var now = OnlineTime.GetRealTime();
        var card = pet.localShelterData;
        // The world's photo paths are the backend's own; the popups load them from its address.
        var small = g.Backend!.BaseUrl + (string)g.Backend.World.Dog(petId)!["photos"]![0]!["small"]!;
        // The backend's small photo serves for all four sizes, whichever one a view asks for.
        var photos = new[] { new DogPhotos { small = small, medium = small, large = small, full = small } };
        var dog = new LiveOpsDog(petId, pet.organizationID, card.name, photos, now - startedAgo, now + endsIn, card.faceLocation);
        LiveOpsManager.MedPetData[petId.ToString(CultureInfo.InvariantCulture)] = dog;
        using var c = g.Backend.Database.Open();
        // OR REPLACE gives way on a clash with a unique key, so a dog registered by two pages on
        // one backend does not fail here.
        using (var e = c.Command("INSERT OR REPLACE INTO med_events (animal_id, start_at, end_at, target) VALUES ($a, $s, $e, 400)", null,
                   ("$a", (long)petId), ("$s", FamilyValues.Iso(now - startedAgo)), ("$e", FamilyValues.Iso(now + endsIn))))
        {
            e.ExecuteNonQuery();
        }
        // Each name gets a new backend user, so these plain inserts add to a clan already there:
        // Luna registered twice on one backend has 12 rows.
        foreach (var (nick, kibbles) in s_clan)
        {
            using var cmd = c.Command("INSERT INTO med_kibbles (animal_id, user_id, nick_name, kibbles) VALUES ($a, $u, $n, $k)", null,
                ("$a", (long)petId), ("$u", g.Backend.Tokens.CreateUser()), ("$n", nick), ("$k", (long)kibbles));
            cmd.ExecuteNonQuery();
        }
        return dog;
    }

    [GalleryPage("live-ending-soon", Dogs = [Luna, Bella], RollsSum = 41, Seconds = 1.5f)]
    public static void EndingSoon(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        var dogs = new List<LiveOpsDog>
        {
            Register(g, Luna, new TimeSpan(0, 5, 7, 30), TimeSpan.FromDays(3)),
            Register(g, Bella, TimeSpan.FromHours(20), TimeSpan.FromDays(2)),
        };
        g.Hub.ShowLiveOpsEndingSoon(dogs, null);
        var page = g.Hub.liveOpsEndingSoonPage!;
        // The gallery's one backend may hold other pages' players in the same clans.
        g.ReadyWhen = () => page.medLeaderboardCards.Count >= s_clan.Length && page.medSupplyCards.Count > 0 &&
                            page.popup!.Transform.LocalScale.X > 0.99f && Loaded(page.dogImage);
    }

    // The dog's photo has replaced the placeholder.
    private static bool Loaded(Plumo.Engine.UI.Image? image) => image?.Sprite is { } s && s != global::Utility.fallbackPetPhotoSprite;

    [GalleryPage("live-summary", Dogs = [Luna, Bella], RollsSum = 41, Seconds = 2.5f)]
    public static void Summary(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        Register(g, Luna, TimeSpan.FromHours(5), TimeSpan.FromDays(3));
        Register(g, Bella, new TimeSpan(4, 2, 30, 0), TimeSpan.FromHours(3));
        // Takes no dogs, unlike ShowLiveOpsEndingSoon, so both Register calls have to come before
        // it.
        g.Hub.ShowLiveOpsSummary();
        var page = g.Hub.liveOpsSummaryPage!;
        // The count is checked first because All is true for an empty list, which would let the
        // picture through before a dog is shown.
        g.ReadyWhen = () => page.dogsSummaryObjects.Count == 2 && page.dogsSummaryObjects.All(d => Loaded(d.dogImage));
    }

    [GalleryPage("recap", Dogs = [Luna], Seconds = 1.5f)]
    public static void Recap(GalleryContext g)
    {
        var docs = g.Backend!.Documents;
        var uid = g.UserId!;
        var now = DateTimeOffset.UtcNow;
        var photo = g.Backend.BaseUrl + (string)g.Backend.World.Dog(Luna)!["photos"]![0]!["small"]!;
        RecapsFamily.Add(docs, uid, "Luna was adopted!", "Your care found her a forever home", "UserDogsAdopted", now.AddMinutes(-5), photo);
        for (var i = 0; i < 3; i++)
        {
            // Ids 100005 to 100007 keep the three as separate documents, stamped 10, 11 and 12
            // minutes ago.
            docs.Set($"{RecapsFamily.Collection}/{uid}/items/{100005 + i}", new Newtonsoft.Json.Linq.JObject
            {
                ["title"] = "Adopted", ["description"] = "Sunny Paws", ["recapType"] = "ShelterDogsAdopted", ["seenByUser"] = false,
                ["photoURL"] = photo, ["timestamp"] = now.AddMinutes(-10 - i).UtcDateTime.ToString(RecapsFamily.TimeFormat, CultureInfo.InvariantCulture),
            });
        }
        RecapsFamily.Add(docs, uid, "Luna's health is low", "Give her a meal soon", "LowHealth", now.AddMinutes(-20), photo);
        RecapsFamily.Add(docs, uid, "12 plumos delivered", "Sent for Luna", "AddMeals", now.AddMinutes(-30), photo);
        // Thirty hours back or more puts this record and the next three on an earlier calendar day
        // than now, whatever the hour of the run.
        RecapsFamily.Add(docs, uid, "Food expires soon", "Luna's box is waiting", "FoodExpiring", now.AddHours(-30), photo);
        RecapsFamily.Add(docs, uid, "A gold trophy!", "Top of the week", "LeaderboardTrophy", now.AddHours(-31));
        RecapsFamily.Add(docs, uid, "Rolls are ready", "Come back and play", "RollsAvailable", now.AddHours(-32));
        RecapsFamily.Add(docs, uid, "Max went back to the shelter", "Bring its next dog more care", "LostDog", now.AddHours(-33), photo);
        g.Hub.WelcomeToMyDogs();
        g.Hub.ToRecap();
        var page = g.Hub.recapPage!;
        // Ten documents are written, seven by Add and three in the loop. Eight entries are enough,
        // which is the count when the three adoptions share one entry.
        g.ReadyWhen = () => page.entries.Count >= 8 && page.entries.All(e => e.isAnimationStopped);
    }
}
