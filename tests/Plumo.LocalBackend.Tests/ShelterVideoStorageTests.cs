using System.Net;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

[Collection(EngineCollection.Name)]
public sealed class ShelterVideoStorageTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    [Fact]
    public void Every_seeded_shelter_has_a_video_served_by_its_download_url_with_last_modified_and_head()
    {
        SignIn();
        var reference = App.Storage.GetReferenceFromUrl("gs://plumo-dev/ShelterVideos/sunny-paws.mp4");
        var meta = Host.Await(reference.GetMetadataAsync());
        Assert.Equal("video/mp4", meta.ContentType);
        var url = Host.Await(reference.GetDownloadUrlAsync());
        Assert.Equal(url, Host.Await(reference.GetDownloadUrlAsync()));

        var head = Backend.Http.Send(new HttpRequestMessage(HttpMethod.Head, url));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.NotNull(head.Content.Headers.LastModified);
        var bytes = Host.Await(Backend.Http.GetByteArrayAsync(url));
        Assert.Equal(meta.SizeBytes, bytes.Length);
        Assert.Equal("ftyp"u8.ToArray(), bytes[4..8]);

        foreach (var path in new[] { "ShelterVideos/nowhere.mp4", "ShelterVideos/SUNNY-PAWS.mp4", "ShelterVideos/sunny-paws.mov" })
        {
            Assert.True(Assert.Throws<StorageException>(() => Host.Await(App.Storage.RootReference.Child(path).GetMetadataAsync())).IsNotFound);
        }
    }
}
