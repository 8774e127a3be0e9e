/*
 * Checks how a player's build record for a shelter is loaded, created on first use and saved on
 * the local backend. LoadBuildData reads the record, and only a 404 makes it write the default and
 * read again; other failures give null and are logged. The request log, read from a mark onwards,
 * shows which calls were really sent.
 */
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class BuildDataTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void A_shelter_without_a_record_gets_the_default_written_then_read_back()
    {
        // This setting becomes the shelterTarget of the default record.
        RemoteConfig.AdditionalDogCountForShelterUpgrade = 5;
        var mark = LogMark();
        var record = Host.Await(LoadBuildData(Uid, "sunny-paws"))!;
        Assert.Equal((0, 1, 0, 5), (record.houseLevel, record.houseTarget, record.shelterLevel, record.shelterTarget));
        var path = $"/migration/rest/build/user/{Uid}/shelter/sunny-paws";
        Assert.Equal([$"GET {path} 404", $"PUT {path} 200", $"GET {path} 200"], RequestsSince(mark, 3));
        // The 404 of a first visit is an expected answer and isn't logged as an error.
        Assert.Empty(Errors.Lines);

        Host.Await(SaveBuildData(new BuildManager.BuildStruct { houseLevel = 2, houseTarget = 3, shelterLevel = 1, shelterTarget = 7 }, Uid, "sunny-paws"));
        mark = LogMark();
        Assert.Equal(2, Host.Await(LoadBuildData(Uid, "sunny-paws"))!.houseLevel);
        // With a record present, one GET is enough.
        Assert.Single(RequestsSince(mark, 1));
    }

    [Fact]
    public void The_default_record_is_written_in_member_order()
    {
        RemoteConfig.AdditionalDogCountForShelterUpgrade = 5;
        Assert.Equal("{\"houseLevel\":0,\"houseTarget\":1,\"shelterLevel\":0,\"shelterTarget\":5}", ModelJson.Write(DefaultBuildData()));
    }

    [Fact]
    public void A_failed_read_writes_nothing_and_an_unavailable_server_sends_nothing()
    {
        var mark = LogMark();
        Assert.Null(Host.Await(LoadBuildData(Uid, "no shelter!")));
        Assert.StartsWith("[RequestError] HTTP/1.1 400", Assert.Single(Errors.Lines));
        // A 400 doesn't prove that the record is missing, so no default may be written over it.
        Assert.Equal(["GET"], RequestsSince(mark, 1).Select(r => r.Split(' ')[0]));

        Assert.Null(Host.Await(CreateOrUpdateBuildInfoAsync(Uid, "nowhere", DefaultBuildData())));
        Assert.StartsWith("[RequestError] HTTP/1.1 404", Errors.Lines[^1]);

        DataBaseRef.IsServerAvailable = false;
        mark = LogMark();
        Assert.Null(Host.Await(LoadBuildData(Uid, "sunny-paws")));
        Host.Await(SaveBuildData(DefaultBuildData(), Uid, "sunny-paws"));
        Host.Await(CreateDefaultBuildDataForShelter(Uid, "sunny-paws"));
        Assert.Empty(RequestsSince(mark));
        Assert.Null(Host.Await(GetBuildInfoAsync(Uid, "sunny-paws")));
        // Still the two errors from above: the calls made while the server is unavailable report
        // nothing.
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void Another_players_build_record_is_refused()
    {
        // The request is made with the signed-in player's token but names another user in its
        // path.
        var other = Backend.Host.Tokens.CreateUser();
        Assert.Null(Host.Await(GetBuildInfoAsync(other, "sunny-paws")));
        Assert.StartsWith("[RequestError] HTTP/1.1 403", Assert.Single(Errors.Lines));
    }
}
