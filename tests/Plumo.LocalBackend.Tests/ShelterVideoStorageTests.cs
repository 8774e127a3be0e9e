/*
 * Fetches shelter media in two steps: a storage reference gives metadata and a download URL, and
 * plain HTTP then fetches that URL. The first test compares the two views for each seeded shelter
 * and checks that unknown names are not found. The second lets several callers ask at once for a
 * clip in a bucket of its own.
 */
using System.Net;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

[Collection(EngineCollection.Name)]
public sealed class ShelterVideoStorageTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    [Fact]
    public void Every_seeded_shelter_has_a_video_and_a_map_served_by_their_download_urls_with_last_modified_and_head()
    {
        SignIn();
        var shelters = Backend.Host.World.Shelters.Select(s => (string)s["orgId"]!).ToList();
        Assert.NotEmpty(shelters);
        foreach (var org in shelters)
        {
            // The last item is where the format's mark sits. An MP4 opens with a four-byte box
            // size, so "ftyp" is at 4; a PNG has an eight-byte signature and a four-byte length,
            // so "IHDR" is at 12.
            foreach (var (path, type, magic, at) in new[]
                     {
                         ($"ShelterVideos/{org}.mp4", "video/mp4", "ftyp"u8.ToArray(), 4),
                         ($"shelter maps/{org}.png", "image/png", "IHDR"u8.ToArray(), 12),
                     })
            {
                // The URL has a doubled slash after the bucket, yet the path checked below has
                // none in front: the extra slash must be dropped.
                var reference = App.Storage.GetReferenceFromUrl("gs://plumo-dev.appspot.com//" + path);
                var meta = Host.Await(reference.GetMetadataAsync());
                Assert.Equal((type, path), (meta.ContentType, meta.Path));
                var url = Host.Await(reference.GetDownloadUrlAsync());
                // Asking again must give the same URL, not a new one for each request.
                Assert.Equal(url, Host.Await(reference.GetDownloadUrlAsync()));

                var head = Backend.Http.Send(new HttpRequestMessage(HttpMethod.Head, url));
                Assert.Equal(HttpStatusCode.OK, head.StatusCode);
                Assert.NotNull(head.Content.Headers.LastModified);
                var bytes = Host.Await(Backend.Http.GetByteArrayAsync(url));
                Assert.Equal(meta.SizeBytes, bytes.Length);
                Assert.Equal(magic, bytes[at..(at + 4)]);
            }
        }

        // An unknown shelter, a name in the wrong case and a wrong extension must all be missing,
        // so media is not made up for just any path.
        foreach (var path in new[] { "ShelterVideos/nowhere.mp4", "ShelterVideos/SUNNY-PAWS.mp4", "ShelterVideos/sunny-paws.mov", "shelter maps/nowhere.png" })
        {
            Assert.True(Assert.Throws<StorageException>(() => Host.Await(App.Storage.RootReference.Child(path).GetMetadataAsync())).IsNotFound);
        }
    }

    [Fact]
    public void Askers_racing_for_a_clip_not_yet_stored_all_get_the_one_download_url_that_serves_it()
    {
        SignIn();
        var reference = App.Storage.GetReferenceFromUrl("gs://race-bucket/ShelterVideos/gulf-breeze.mp4");

        // Task.Run puts the eight requests on pool threads so that they can overlap; if each
        // caller stored its own copy, the URLs could differ and Single would fail.
        var urls = Host.Await(Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => reference.GetDownloadUrlAsync()))));

        Assert.Single(urls.Distinct());
        Assert.Equal(HttpStatusCode.OK, Backend.Http.Send(new HttpRequestMessage(HttpMethod.Head, urls[0])).StatusCode);
    }
}
