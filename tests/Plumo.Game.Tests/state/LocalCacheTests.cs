/*
 * Checks the files FirestoreUserDataProvider keeps on disk, the card of each dog and the list of
 * shelters, and the document paths it builds. Load asks for a card and passes a fetch that counts
 * its calls, so m_fetches tells whether the file or the fetch served it. A card is served from
 * disk while its version matches RemoteConfig.LocalShelterDataVersion; otherwise it is fetched and
 * written again. Failures surface as lines in Errors, not as exceptions.
 */
namespace Plumo.Game.Tests;

public sealed class LocalCacheTests : GameStateTest
{
    private const int PetId = 1234;
    private int m_fetches;

    [Fact]
    public void A_dogs_card_is_kept_under_its_pet_id_and_read_back_while_current()
    {
        RemoteConfig.LocalShelterDataVersion = 4;

        var first = Load();
        var second = Load();

        Assert.Equal(1, m_fetches);
        Assert.Equal(Path.Combine(CacheFolder, "1234"), FirestoreUserDataProvider.GetLocalShelterDataPath(PetId));
        Assert.Equal(4, second.version);
        Assert.Equal("Luna", second.name);
        // Equal JSON also means that the card returned by the fetch already carries version 4,
        // like the one read from the file.
        Assert.Equal(ModelJson.Write(first), ModelJson.Write(second));
        // A leftover .tmp file would mean that a write was not completed by its replace.
        Assert.DoesNotContain(Directory.GetFiles(CacheFolder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_card_of_an_older_version_is_fetched_again_and_rewritten()
    {
        RemoteConfig.LocalShelterDataVersion = 3;
        Load();
        RemoteConfig.LocalShelterDataVersion = 4;

        Load();

        Assert.Equal(2, m_fetches);
        // Reads the file directly, without a fetch to fall back on, to show that the new version
        // reached the disk.
        Assert.True(FirestoreUserDataProvider.TryLoadShelterDataLocally(PetId, out var card));
        Assert.Equal(4, card.version);
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Cut-off JSON, an array in place of an object, and a bare null all count as corrupt, even
    /// though the last two parse. The second Load adds neither a fetch nor an error, so the first
    /// one must have replaced the file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 0, \"name\": \"Lu")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001binary\u00ff")]
    public void A_corrupt_card_is_reported_once_then_fetched_and_replaced(string content)
    {
        // Nothing has been saved yet, so the folder may not exist.
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(FirestoreUserDataProvider.GetLocalShelterDataPath(PetId), content);

        var card = Load();
        Load();

        Assert.Equal("Luna", card.name);
        Assert.Equal(1, m_fetches);
        Assert.Single(Errors.Lines);
    }

    /// <summary>
    /// The caller gets a card without a name instead of an exception. Since no file is written, the
    /// empty card cannot be served as current by a later load.
    /// </summary>
    [Fact]
    public void A_failed_fetch_gives_an_empty_card_and_caches_nothing()
    {
        var card = Finished(FirestoreUserDataProvider.LoadShelterDataAsync(PetId,
            _ => Task.FromException<DogData>(new HttpRequestException("offline"))));

        Assert.Null(card.name);
        Assert.Single(Errors.Lines);
        Assert.False(File.Exists(FirestoreUserDataProvider.GetLocalShelterDataPath(PetId)));
    }

    /// <summary>
    /// The file gets version 9 while the caller's object keeps 2, so saving must not change the
    /// card it is given.
    /// </summary>
    [Fact]
    public void Saving_a_card_stamps_the_current_version_on_the_file_only()
    {
        RemoteConfig.LocalShelterDataVersion = 9;
        var card = new LocalShelterData { version = 2, name = "Rex" };

        FirestoreUserDataProvider.SaveShelterDataLocally(PetId, card);

        Assert.Equal(2, card.version);
        Assert.True(FirestoreUserDataProvider.TryLoadShelterDataLocally(PetId, out var saved));
        Assert.Equal(9, saved.version);
    }

    /// <summary>
    /// A missing list is an ordinary first start and reports nothing, whereas a damaged one gives
    /// null as well but adds an error.
    /// </summary>
    [Fact]
    public void The_shelter_list_is_none_until_saved_and_a_corrupt_one_is_rebuilt()
    {
        Assert.Null(FirestoreUserDataProvider.LoadAllSheltersLocally());
        Assert.Empty(Errors.Lines);

        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(FirestoreUserDataProvider.GetLocalAllSheltersDataPath(), "[{\"name\": \"Happy");
        Assert.Null(FirestoreUserDataProvider.LoadAllSheltersLocally());
        Assert.Single(Errors.Lines);

        FirestoreUserDataProvider.SaveAllSheltersLocally([RecordJsonTests.SampleShelter()]);
        var shelter = Assert.Single(FirestoreUserDataProvider.LoadAllSheltersLocally()!);
        Assert.Equal("Happy Tails", shelter.name);
        Assert.Equal(new System.Numerics.Vector2(3.5f, -1.25f), shelter.Anchor);
        Assert.EndsWith("all_shelters.json", FirestoreUserDataProvider.GetLocalAllSheltersDataPath());
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_leaves_the_earlier_file()
    {
        FirestoreUserDataProvider.SaveAllSheltersLocally([RecordJsonTests.SampleShelter()]);
        // A folder in the file's place makes the replace fail.
        var blocked = Path.Combine(CacheFolder, "blocked");
        LocalCaches.Folder = blocked;
        Directory.CreateDirectory(Path.Combine(blocked, FirestoreUserDataProvider.AllSheltersFileName));

        // An empty list is saved on purpose: the one shelter found at the end can only come from
        // the first save.
        FirestoreUserDataProvider.SaveAllSheltersLocally([]);

        Assert.Single(Errors.Lines);
        LocalCaches.Folder = CacheFolder;
        Assert.Single(FirestoreUserDataProvider.LoadAllSheltersLocally()!);
    }

    [Fact]
    public void The_document_paths_name_the_players_data()
    {
        var user = "u1";
        FirestoreUserDataProvider.SignedInUserId = () => user;

        Assert.Equal("users/abc", FirestoreUserDataProvider.GetDirectionUserData("abc"));
        Assert.Equal("user_updates_channel/u1/events", FirestoreUserDataProvider.GetUser_Updates_Channel());
        // The user id is asked for on each call, so the path follows a change of player without
        // any reset.
        user = "u2";
        Assert.Equal("user_updates_channel/u2/events", FirestoreUserDataProvider.GetUser_Updates_Channel());
        Assert.Equal("campaign_updates_channel", FirestoreUserDataProvider.GetCampaignUpdatesChannel());
        Assert.Equal("general/version", FirestoreUserDataProvider.GetGameVersionDocument());
        // The delegate is static and outlives this test, so it is set back to no user.
        FirestoreUserDataProvider.SignedInUserId = () => null;
    }

    private LocalShelterData Load() =>
        Finished(FirestoreUserDataProvider.LoadShelterDataAsync(PetId, _ =>
        {
            m_fetches++;
            return Task.FromResult(RecordJsonTests.SampleDog());
        }));
}
