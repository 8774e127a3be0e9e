/*
 * Checks the provider that fetches a player's latest deliveries, keeps them per dog and stores
 * them as JSON files in a folder per user. Initialize starts loading the stored files,
 * UpdateLatestDeliveries asks the backend and adds what it reports, and latestDeliveriesUpdated
 * tells listeners when that is done. Tests first adopt a dog and close a box for it, then step the
 * host until the event has been raised the expected number of times.
 */
using Newtonsoft.Json.Linq;
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class DeliveryDataProviderTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    /// <summary>
    /// One folder for each user, with a file in it named after the dog's id, such as 100002.json.
    /// </summary>
    private string FolderOf(string user) => Path.Combine(LocalCaches.Folder, "deliveries", user);

    // A box the dog's order closed, then sent as the order's save sends it.
    private void Deliver(int petId, string packageId, float plumos, float meals, float medSupplies = 0)
    {
        var box = new Box { delivered = true, packageID = packageId, plumos = plumos, meals = meals, medSupplies = medSupplies, deliveredTime = DateTime.UtcNow };
        // Seeding comes first so that the backend already holds a closed box when the save
        // arrives. The seeded copy has "0" as its packageID; the real one reaches the backend only
        // with the save.
        SeedClosedBox(petId, box);
        Host.Await(UpdatePetBoxesAsync(petId.ToString(System.Globalization.CultureInfo.InvariantCulture), box));
    }

    /// <summary>
    /// Waits for the stored files to be loaded before handing the provider over. The counter is
    /// returned as a function because a plain int would stay at the value it had on return.
    /// </summary>
    private (DeliveryDataProvider Provider, Func<int> Raised) Started()
    {
        var provider = new DeliveryDataProvider();
        var raised = 0;
        provider.latestDeliveriesUpdated += () => raised++;
        provider.Initialize(Uid);
        Host.Await(provider.CacheLoad);
        return (provider, () => raised);
    }

    [Fact]
    public void Deliveries_arrive_once_per_box_are_kept_per_dog_and_survive_a_restart()
    {
        Adopt(100002, 100004);
        Deliver(100002, "a", plumos: 2, meals: 1);
        Deliver(100002, "b", plumos: 3, meals: 0, medSupplies: 1.5f);
        Deliver(100004, "c", plumos: 1, meals: 1);
        var (provider, raised) = Started();

        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => raised() == 1);
        // Sorted, so the test doesn't depend on the order of the deliveries.
        Assert.Equal([2f, 3f], provider.GetDeliveredPackages(100002).Select(d => d.plumos).Order());
        Assert.True(provider.HasDeliveredPackages(100004));
        var file = JArray.Parse(File.ReadAllText(Path.Combine(FolderOf(Uid), "100002.json")));
        Assert.Equal(2, file.Count);
        // The box's medSupplies are stored under the name "medicals". The entry is found by its 3
        // plumos, which only box "b" has.
        Assert.Equal("1.5", file.Single(e => (float)e["plumos"]! == 3f)["medicals"]!.ToString());

        // A list handed out earlier must not grow when more arrives: it stays at 2 while the
        // provider goes to 3.
        var snapshot = provider.GetDeliveredPackages(100002);
        Deliver(100002, "d", plumos: 9, meals: 0);
        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => raised() == 2);
        Assert.Equal(2, snapshot.Count);
        Assert.Equal(3, provider.GetDeliveredPackages(100002).Count);

        // The backend reports each delivery once: an empty reply still tells the pages.
        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => raised() == 3);
        Assert.Equal(3, provider.GetDeliveredPackages(100002).Count);

        // The second provider never asks the backend, so what it has can only come from the files.
        var (restarted, _) = Started();
        Assert.Equal(3, restarted.GetDeliveredPackages(100002).Count);
        Assert.Single(restarted.GetDeliveredPackages(100004));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void Clearing_a_dog_removes_its_entries_and_its_file()
    {
        Adopt(100002);
        Deliver(100002, "a", plumos: 2, meals: 1);
        var (provider, raised) = Started();
        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => raised() == 1);

        provider.ClearDeliveredPackages(100002);
        // Checked without stepping the host: clearing raises the event before it returns.
        Assert.Equal(2, raised());
        Assert.False(provider.HasDeliveredPackages(100002));
        Assert.Empty(provider.GetDeliveredPackages(100002));
        Assert.False(File.Exists(Path.Combine(FolderOf(Uid), "100002.json")));

        // Written after the cache was loaded, so the provider has no entries for dog 77. Clearing
        // still deletes the file but raises no event, as nothing a listener could show has
        // changed.
        File.WriteAllText(Path.Combine(FolderOf(Uid), "77.json"), "[]");
        provider.ClearDeliveredPackages(77);
        Assert.Equal(2, raised());
        Assert.False(File.Exists(Path.Combine(FolderOf(Uid), "77.json")));
    }

    [Fact]
    public void Unreadable_cache_files_are_dropped_and_foreign_names_kept()
    {
        var folder = FolderOf(Uid);
        Directory.CreateDirectory(folder);
        // The content is readable, but the name isn't a dog's id, so the file is neither loaded
        // nor deleted.
        File.WriteAllText(Path.Combine(folder, "abc.json"), "[{\"animalId\":1}]");
        File.WriteAllText(Path.Combine(folder, "12.json"), "[]");
        File.WriteAllText(Path.Combine(folder, "13.json"), "  ");
        // Cut off in the middle. Of the three dropped files only this one is logged, with its
        // text; an empty list and a blank file go silently.
        File.WriteAllText(Path.Combine(folder, "14.json"), "[{\"animalId\":");
        File.WriteAllText(Path.Combine(folder, "15.json"), "[{\"animalId\":15,\"plumos\":2.0,\"meals\":0.0,\"medicals\":1.5}]");

        var (provider, _) = Started();
        Assert.True(File.Exists(Path.Combine(folder, "abc.json")));
        Assert.False(File.Exists(Path.Combine(folder, "12.json")));
        Assert.False(File.Exists(Path.Combine(folder, "13.json")));
        Assert.False(File.Exists(Path.Combine(folder, "14.json")));
        Assert.Equal(1.5f, Assert.Single(provider.GetDeliveredPackages(15)).medicals);
        Assert.Contains("[{\"animalId\":", Assert.Single(Errors.Lines));
    }

    [Fact]
    public void A_reply_that_arrives_during_the_cache_load_adds_to_the_stored_entries()
    {
        Adopt(100002);
        var folder = FolderOf(Uid);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "100002.json"), "[{\"animalId\":100002,\"plumos\":7.0,\"meals\":0.0,\"medicals\":0.0}]");
        Deliver(100002, "new", plumos: 1, meals: 0);

        var provider = new DeliveryDataProvider();
        var raised = 0;
        provider.latestDeliveriesUpdated += () => raised++;
        provider.Initialize(Uid);
        // Called without waiting for CacheLoad, so the reply and the loading of the file can
        // overlap.
        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => raised == 1);

        // 7 comes from the file and 1 from the reply. The file must hold both as well, or the
        // stored entry would be gone after the next start.
        Assert.Equal([1f, 7f], provider.GetDeliveredPackages(100002).Select(d => d.plumos).Order());
        Assert.Equal(2, JArray.Parse(File.ReadAllText(Path.Combine(folder, "100002.json"))).Count);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Without_a_user_nothing_is_asked_and_a_failed_fetch_is_reported()
    {
        var (provider, raised) = Started();
        // The provider was initialised with a user, but the fetch looks at the session's current
        // one.
        Session.UserID = null;
        var mark = LogMark();
        provider.UpdateLatestDeliveries();
        Assert.Empty(RequestsSince(mark));

        Session.UserID = Uid;
        // A user without a token does send the request. The 401 is logged and the event stays
        // silent, unlike after an empty but successful reply.
        Session.AccessToken = null;
        provider.UpdateLatestDeliveries();
        Host.StepUntil(() => Errors.Count == 1);
        Assert.StartsWith("[RequestError] HTTP/1.1 401", Errors.Lines[0]);
        Assert.Equal(0, raised());
    }
}
