/*
 * Checks the seeded world in two ways: directly through the host's World object, and over HTTP for
 * the photos it serves. The tests share one BackendFixture, which xUnit creates once for the
 * class, and they only read from it. The adopted count is the exception: it is taken from a
 * SeedWorld of its own.
 */
using System.Net;
using System.Security.Cryptography;

namespace Plumo.LocalBackend.Tests;

public sealed class WorldTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public void The_seeded_world_has_shelters_in_several_states_and_about_a_hundred_dogs()
    {
        var world = backend.Host.World;
        Assert.Equal(12, world.Shelters.Count);
        Assert.True(world.Shelters.Select(s => (string?)s["shelterAddress"]!["state"]).Distinct().Count() >= 6);
        Assert.InRange(world.Dogs.Count, 90, 110);
        Assert.All(world.Dogs, d =>
        {
            Assert.NotNull(world.Shelter((string)d["organizationID"]!));
            // At least two photos per dog.
            Assert.True(d["photos"]!.Count() >= 2);
            Assert.Matches("^#[0-9a-f]{6}$", (string)d["plumoBodyColors"]!["body"]!);
            // The dog's book reads the homing difficulty on its own scale: 0 medium, 1 high, 2 very high.
            Assert.Contains((float)d["plumoAdoptionDifficulty"]!, new[] { 0f, 1f, 2f });
        });
    }

    [Fact]
    public void The_adopted_count_read_from_the_text_before_the_records_is_the_records_count()
    {
        // The welcome page's count is read without building the records; it must be the count they give.
        var fresh = new World.SeedWorld();
        // AdoptedCount is asked for before Dogs is touched on this new instance, so the count
        // cannot lean on records that this test has already had built.
        var scanned = fresh.AdoptedCount;
        // The range shuts out zero and the full number of dogs, so a scan that matched nothing or
        // everything would fail.
        Assert.InRange(scanned, 1, fresh.Dogs.Count - 1);
        Assert.Equal(fresh.Dogs.Count(d => (string?)d["status"] == "ADOPTED"), scanned);
    }

    [Fact]
    public async Task Photos_are_distinct_pngs_with_last_modified_and_conditional_get()
    {
        var first = await backend.Http.GetAsync("/media/dogs/100001/0-full.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("image/png", first.Content.Headers.ContentType?.MediaType);
        var modified = first.Content.Headers.LastModified ?? throw new Xunit.Sdk.XunitException("no Last-Modified");
        var png = await first.Content.ReadAsByteArrayAsync();
        // These four bytes open the PNG signature; the content type alone would not show that the
        // body is an image.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);

        var again = new HttpRequestMessage(HttpMethod.Get, "/media/dogs/100001/0-full.png");
        // The server's own Last-Modified is sent back, so the photo counts as unchanged and the
        // answer is 304.
        again.Headers.IfModifiedSince = modified;
        Assert.Equal(HttpStatusCode.NotModified, backend.Http.Send(again).StatusCode);

        var hashes = backend.Host.World.Dogs.Take(12)
            .Select(d => Convert.ToHexString(SHA256.HashData(backend.Host.World.Photo((int)d["id"]!, 0, "small")!)))
            .ToList();
        // Twelve dogs are compared at the same index and size, so two equal hashes mean two dogs
        // share a picture.
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        Assert.Equal(HttpStatusCode.NotFound, (await backend.Http.GetAsync("/media/dogs/100001/9-full.png")).StatusCode);
    }
}
