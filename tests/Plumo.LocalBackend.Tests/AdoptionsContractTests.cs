/*
 * Checks the route that marks a dog as really adopted and the player's list that reports such
 * adoptions. A test gives players dogs, lets the backend's clock move on, marks dogs with an admin
 * token and then reads the list. Reading consumes entries, so the order and number of reads
 * matter. The backend and its world are shared within the class, and a marked dog stays adopted
 * for later tests.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>Real adoptions: the operations tools' mark and the player's list that tells each adoption once.</summary>
public sealed class AdoptionsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Minted anew at each use, with the Admin claim that the marking route asks for.
    /// </summary>
    private string AdminToken => backend.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// A null token means the admin's, so a call without any token has to go through Call directly.
    /// </summary>
    private int Adopt(long animalId, string? token = null) =>
        Call(HttpMethod.Post, "/ops/adoptions", token ?? AdminToken, $"{{\"animalId\":{animalId}}}").Status;

    // Adoptable dogs of the shelter, each test on shelters of its own, so that no test meets another's adoptions.
    private List<int> FreeDogs(string shelter, int count, int skip = 0)
    {
        // Looks at the current status, so dogs marked earlier drop out and skip counts among those
        // still adoptable. The count is asserted at once, so a shelter that runs out of dogs fails
        // here and not in a later check.
        var dogs = backend.Host.World.DogsOf(shelter).Where(d => (string?)d["status"] == "ADOPTABLE")
            .Select(d => (int)d["id"]!).Skip(skip).Take(count).ToList();
        Assert.Equal(count, dogs.Count);
        return dogs;
    }

    /// <summary>
    /// Makes a player who owns the dog and has the given number of delivered boxes for it. The
    /// boxes are written straight into storage because no delivery takes place in these tests.
    /// </summary>
    private (string Uid, string Token) PlayerWith(int dogId, int deliveredBoxes)
    {
        var (uid, token) = backend.NewUser();
        var org = (string)backend.Host.World.Dog(dogId)!["organizationID"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{dogId}\"}}").Status);
        // The boxes as the backend holds them after deliveries: the closed ones, then the one being filled.
        var stored = PlayerPets.Get(backend.Host.Database, uid, dogId)!;
        var filling = stored.Data["boxes"]![0]!;
        // For 2 delivered boxes the list becomes closed, closed, filling. The box being filled
        // stays last.
        stored.Data["boxes"] = new JArray(Enumerable.Range(0, deliveredBoxes)
            .Select(_ => new JObject { ["delivered"] = true, ["meals"] = 1.0 }).Append(filling));
        PlayerPets.Save(backend.Host.Database, uid, dogId, stored.Data);
        return (uid, token);
    }

    /// <summary>
    /// Deliveries is null for an entry that has no such property, which is how dogs of other
    /// players are told apart.
    /// </summary>
    private static List<(int PetId, JToken? Deliveries)> Entries(JToken? body) =>
        body!.Select(e => ((int)e["petId"]!, e["deliveries"])).ToList();

    [Fact]
    public void An_adoption_is_told_once_with_its_delivered_boxes_and_the_shelters_other_dogs_come_without_deliveries()
    {
        var dogs = FreeDogs("gulf-breeze", 3);
        var (_, token) = PlayerWith(dogs[0], deliveredBoxes: 2);
        var (_, poor) = PlayerWith(dogs[1], deliveredBoxes: 0);
        // Puts a clear gap between the moment the players got their dogs and the adoptions that
        // follow.
        backend.Time.Advance(TimeSpan.FromMinutes(1));
        // Nothing has been adopted yet, so this read has no entry to use up.
        Assert.Empty(Call(HttpMethod.Get, "/rest/users/last-adopted-animals", token).Body!);

        foreach (var id in dogs) Assert.Equal(200, Adopt(id));

        var (status, body) = Call(HttpMethod.Get, "/rest/users/last-adopted-animals", token);
        Assert.Equal(200, status);
        var entries = Entries(body);
        // The player owns one of the three dogs. The other two are listed because they live at the
        // same shelter.
        Assert.Equal([dogs[0], dogs[1], dogs[2]], entries.Select(e => e.PetId).OrderBy(i => i));
        var own = entries.Single(e => e.PetId == dogs[0]).Deliveries!;
        // Two entries for two delivered boxes: the box still being filled is not reported.
        Assert.Equal([true, true], own.Select(d => (bool)d["delivered"]!));
        Assert.All(entries.Where(e => e.PetId != dogs[0]), e => Assert.Null(e.Deliveries));
        Assert.Equal("ADOPTED", (string?)body!.First(e => (int)e["petId"]! == dogs[0])["lastStatus"]);
        // The read above used up the entries, so a second one finds nothing.
        Assert.Empty(Call(HttpMethod.Get, "/rest/users/last-adopted-animals", token).Body!);

        // A dog with no box delivered is still the player's: one undelivered entry.
        var poorEntries = Entries(Call(HttpMethod.Get, "/rest/users/last-adopted-animals", poor).Body);
        // The second player's list is separate, and the first player's reads took nothing from it.
        Assert.Equal([false], poorEntries.Single(e => e.PetId == dogs[1]).Deliveries!.Select(d => (bool)d["delivered"]!));

        // Kept for the pet and world routes.
        var pet = Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!.Single(p => (int)p["petID"]! == dogs[0]);
        // Being told once concerns the list alone: the pet and the world dog keep the new status.
        Assert.Equal("ADOPTED", (string?)pet["status"]);
        Assert.Equal("ADOPTED", (string?)backend.Host.World.Dog(dogs[0])!["status"]);
    }

    [Fact]
    public void A_player_who_joined_after_an_adoption_is_not_told_of_it_and_at_most_ten_other_dogs_come()
    {
        // Eleven other dogs adopted over the three shelters of the early player's dogs.
        var shelters = new[] { "hudson-valley-hounds", "sunny-paws", "lone-star-tails" };
        // The early player gets the first free dog of each of the three shelters and so hears of
        // adoptions at all of them.
        var (_, early) = PlayerWith(FreeDogs(shelters[0], 1)[0], deliveredBoxes: 0);
        foreach (var org in shelters.Skip(1)) Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", early,
            $"{{\"organizationId\":\"{org}\",\"petId\":\"{FreeDogs(org, 1)[0]}\"}}").Status);
        backend.Time.Advance(TimeSpan.FromMinutes(1));
        // Skipping one leaves the early player's own dog out, and 4 + 4 + 3 makes 11 dogs. The
        // FreeDogs calls finish before the loop starts, so marking a dog does not shift the picks.
        foreach (var id in FreeDogs(shelters[0], 4, skip: 1).Concat(FreeDogs(shelters[1], 4, skip: 1)).Concat(FreeDogs(shelters[2], 3, skip: 1)))
        {
            Assert.Equal(200, Adopt(id));
        }
        backend.Time.Advance(TimeSpan.FromMinutes(1));
        // This player joins a shelter with four adoptions behind it. The marked dogs are no longer
        // adoptable, and the skip passes over the early player's dog.
        var (_, late) = PlayerWith(FreeDogs(shelters[0], 1, skip: 1)[0], deliveredBoxes: 0);

        // The first read is cut at the limit of ten.
        Assert.Equal(AdoptionsFamily.MaxOtherDogs, Call(HttpMethod.Get, "/rest/users/last-adopted-animals", early).Body!.Count());
        // The cut entry is kept for the next read: 11 - 10 = 1.
        Assert.Single(Call(HttpMethod.Get, "/rest/users/last-adopted-animals", early).Body!);
        Assert.Empty(Call(HttpMethod.Get, "/rest/users/last-adopted-animals", late).Body!);
    }

    [Fact]
    public void The_mark_checks_its_caller_and_its_dog()
    {
        var dog = FreeDogs("desert-bloom", 1)[0];
        var (uid, token) = backend.NewUser();
        // A valid hosted token without the Admin claim, so the refusal below is about rights, not
        // about a broken token.
        var playerId = backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0));
        Assert.Equal(401, Call(HttpMethod.Get, "/rest/users/last-adopted-animals", null).Status);
        Assert.Equal(403, Adopt(dog, playerId));
        // The marking route answers 403 even without a token, where the player's route answers
        // 401.
        Assert.Equal(403, Call(HttpMethod.Post, "/ops/adoptions", null, $"{{\"animalId\":{dog}}}").Status);
        Assert.Equal(404, Adopt(999_999_999));
        // Covers a missing id, an id given as text, a negative one, a fraction and a body that is
        // not complete JSON.
        foreach (var body in new[] { "{}", "{\"animalId\":\"7\"}", "{\"animalId\":-1}", "{\"animalId\":1.5}", "[" })
        {
            Assert.Equal(400, Call(HttpMethod.Post, "/ops/adoptions", AdminToken, body).Status);
        }
        Assert.Equal(200, Adopt(dog));
        // A dog can be marked once; a repeat is a conflict.
        Assert.Equal(409, Adopt(dog));
        // A player without dogs gets a normal answer, not an error.
        Assert.Equal(200, Call(HttpMethod.Get, "/rest/users/last-adopted-animals", token).Status);
    }
}
