/*
 * Drives the backend over HTTP and checks that what one path stores is what other paths answer,
 * for a player's dog and for shared meal settings. Requests go through Call with a fresh player's
 * token, while some state is written straight into the host's database or document store. The
 * first test is one long story whose steps build on each other: add the dog, seed a box, put the
 * pet back, multiply the box, then write the bond and read the totals.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>The player's dogs live in one store: what the pets paths write is what the bond, box and progress paths read.</summary>
public sealed class PetsStoreContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Sends one request and drops the third value the fixture returns. The uid header is added
    /// only when given, since the shared meals path is asked for a named player.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null, string? uid = null)
    {
        var request = backend.Request(method, path, token, json);
        if (uid != null) request.Headers.Add("uid", uid);
        var (status, body, _) = backend.Send(request);
        return (status, body);
    }

    [Fact]
    public void A_box_and_a_bond_written_through_the_pets_paths_are_the_ones_the_record_paths_read()
    {
        var (uid, token) = backend.NewUser();
        var org = (string)backend.Host.World.Dog(100002)!["organizationID"]!;
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"100002\"}}").Status);

        // A closed box is the backend's own: seeded as a delivery leaves it.
        var stored = PlayerPets.Get(backend.Host.Database, uid, 100002)!;
        // The box the dog came with moves to index 1, so index 0 is the seeded one with delivered
        // set.
        stored.Data["boxes"] = new JArray(
            new JObject { ["foodGrains"] = 12, ["plumos"] = 1.5, ["meals"] = 2, ["toys"] = 1, ["medSupplies"] = 0, ["delivered"] = true, ["packageID"] = "0" },
            stored.Data["boxes"]![0]!);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(backend.Host.Database, uid, 100002, stored.Data);
        var pet = (JObject)Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]![0]!;
        pet["status"] = "ADOPTED";
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002", token, pet.ToString()).Status);
        // The same body with a new status alone was accepted; with meals raised from 2 to 9 it is
        // a conflict.
        pet["boxes"]![0]!["meals"] = 9;
        Assert.Equal(409, Call(HttpMethod.Put, "/rest/users/pets/100002", token, pet.ToString()).Status);

        // The amounts are multiplied by 2: 12 becomes 24, 1.5 becomes 3 and 2 meals become 4.
        var (status, box) = Call(HttpMethod.Put, "/rest/users/pets/100002/boxes/0", token, "{\"multiplier\":2}");
        Assert.Equal((200, 24.0, 3.0, 4.0), (status, (double)box!["foodGrains"]!, (double)box["plumos"]!, (double)box["meals"]!));
        // Index 1 holds the box the dog came with, not the seeded one, and dog 100004 was not
        // added by this player; both answer 404.
        Assert.Equal(404, Call(HttpMethod.Put, "/rest/users/pets/100002/boxes/1", token, "{\"multiplier\":2}").Status);
        Assert.Equal(404, Call(HttpMethod.Put, "/rest/users/pets/100004/boxes/0", token, "{\"multiplier\":2}").Status);

        var bond = new JObject();
        foreach (var unit in new[] { "trust", "wellBeing", "discipline", "stay", "jump", "bark" }) bond[unit] = new JObject { ["level"] = 100, ["collect"] = false };
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users/pets/100002/bond-data", token, bond.ToString()).Status);
        Assert.Equal(404, Call(HttpMethod.Put, "/rest/users/pets/100004/bond-data", token, bond.ToString()).Status);
        var listed = Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]![0]!;
        Assert.Equal(100.0, (double)listed["bondData"]!["trust"]!["level"]!);
        // The multiplier was kept on the same stored box.
        Assert.Equal(2, (int)listed["boxes"]![0]!["multiplier"]!);
        // Shield counts read the same record.
        Assert.Equal(0, (int)Call(HttpMethod.Get, "/rest/users/pets/restrictions?withoutShield=2&overall=6", token).Body!["withoutShield"]!["current"]!);

        // One dog was added and put back as ADOPTED, hence a count of 1.
        Assert.Equal("1", (string)Call(HttpMethod.Get, $"/rest/users/{uid}/metrics-progress", token).Body!["adoptedCount"]!);
    }

    [Fact]
    public void Shared_meal_settings_are_the_players_own_and_default_to_none()
    {
        var (uid, token) = backend.NewUser();
        var (other, _) = backend.NewUser();
        var (_, none) = Call(HttpMethod.Get, "/rest/users/shared-meals-details", token, uid: uid);
        Assert.Equal((false, 0.0), ((bool)none!["enabled"]!, (double)none["kibblesToEachAnimal"]!));

        // Set writes to the document store directly, so the next read shows that the path answers
        // from there and not from the defaults.
        SharedMealsFamily.Set(backend.Host.Documents, uid, true, 42.5);
        var (_, kept) = Call(HttpMethod.Get, "/rest/users/shared-meals-details", token, uid: uid);
        Assert.Equal((true, 42.5), ((bool)kept!["enabled"]!, (double)kept["kibblesToEachAnimal"]!));
        // The token stays the first player's while the header names the other, which is 403; with
        // no token the answer is 401.
        Assert.Equal(403, Call(HttpMethod.Get, "/rest/users/shared-meals-details", token, uid: other).Status);
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, "/rest/users/shared-meals-details")).Status);
    }
}
