using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.Tests;

public sealed class ProfileContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private int Put(string path, string? token, string json) => backend.Send(backend.Request(HttpMethod.Put, path, token, json)).Status;

    private JToken? Field(string uid, string field) => backend.Host.Documents.Get($"users/{uid}")?.Data[field];

    private static string Name(string nickName) => new JObject { ["nickName"] = nickName }.ToString();

    public static TheoryData<string, int, string?> Names => new()
    {
        // sent, status, stored
        { "  Sam Rivera  ", 200, "Sam Rivera" },
        { "dog_friend-2.0", 200, "dog_friend-2.0" },
        { "Zoë", 200, "Zoë" },
        { "S", 400, null },
        { "  a ", 400, null },
        { "twenty-one characters", 400, null },
        { "Robert'); DROP--", 400, null },
        { "<b>me</b>", 400, null },
        { "", 400, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_nickname_is_trimmed_and_must_be_2_to_20_letters_digits_spaces_or_dashes_dots_underscores(string sent, int status, string? stored)
    {
        var (me, token) = backend.NewUser();
        Assert.Equal(status, Put("/rest/users/profile", token, Name(sent)));
        Assert.Equal(stored, (string?)Field(me, "nickName"));
    }

    [Fact]
    public void A_nickname_another_player_holds_in_any_case_is_refused_and_the_holder_may_keep_it()
    {
        var (first, firstToken) = backend.NewUser();
        var (second, secondToken) = backend.NewUser();
        var taken = "Luna" + Guid.NewGuid().ToString("N")[..6];
        Assert.Equal(200, Put("/rest/users/profile", firstToken, Name(taken)));

        Assert.Equal(400, Put("/rest/users/profile", secondToken, Name(taken.ToUpperInvariant())));
        Assert.Null(Field(second, "nickName"));
        Assert.Equal(200, Put("/rest/users/profile", firstToken, Name(taken.ToLowerInvariant())));
        Assert.Equal(taken.ToLowerInvariant(), (string?)Field(first, "nickName"));
        Assert.Equal(401, Put("/rest/users/profile", null, Name("Nobody")));
        Assert.Equal(400, Put("/rest/users/profile", firstToken, "{\"nickName\":42}"));
    }

    [Fact]
    public void The_profile_picture_is_none_or_one_of_the_callers_own_dogs()
    {
        var (me, token) = backend.NewUser();
        var (_, otherToken) = backend.NewUser();
        var dog = backend.Host.World.Dogs[0];
        var body = $"{{\"organizationId\":\"{dog["organizationID"]}\",\"petId\":\"{dog["id"]}\"}}";
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", otherToken, body)).Status);
        string Picture(object id) => $"{{\"property\":\"PROFILE_IMAGE_DOG_ID\",\"value\":{id}}}";

        Assert.Equal(400, Put("/rest/users", token, Picture(dog["id"]!)));
        Assert.Null(Field(me, "profileImageDogId"));
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", token, body)).Status);
        Assert.Equal(200, Put("/rest/users", token, Picture(dog["id"]!)));
        Assert.Equal((long)dog["id"]!, (long)Field(me, "profileImageDogId")!);
        Assert.Equal(200, Put("/rest/users", token, Picture(0)));
        Assert.Equal(0, (long)Field(me, "profileImageDogId")!);
        Assert.Equal(400, Put("/rest/users", token, Picture(999999999)));
        Assert.Equal(0, (long)Field(me, "profileImageDogId")!);
    }
}
