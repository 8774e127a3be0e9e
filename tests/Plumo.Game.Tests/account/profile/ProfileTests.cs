/*
 * Tests nickname editing and the picture chooser on a profile page connected to a local backend.
 * OpenProfile gives the player three dogs, starts the game as a returning player and builds the
 * page over the loaded records. The tests then click and type as a player would, and wait until
 * the page shows that the request has ended. Results are checked twice: on the page, and in the
 * backend's documents and storage.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.State;
using Plumo.LocalBackend.Emulator;
using Utils.Media;

namespace Plumo.Game.Tests.Account.Profile;

/// <summary>The profile page over a loaded player with three dogs, against the class's backend.</summary>
public sealed class ProfileTests : StateTest
{
    private readonly int[] m_dogs;
    private UserProfilePage m_page = null!;
    /// <summary>
    /// Raised when the page asks its header to load the user's picture again, which shows whether a
    /// choice reached the rest of the game.
    /// </summary>
    private int m_headerReloads;

    public ProfileTests(LocalBackendFixture backend) : base(backend)
    {
        MediaLoader.Initialize();
        m_dogs = Backend.Host.World.Dogs.Skip(10).Take(3).Select(d => (int)d["id"]!).ToArray();
    }

    public override void Dispose()
    {
        MediaLoader.Initialize();
        base.Dispose();
    }

    private sealed class Header(Action reload) : IUserImageHeader
    {
        public void LoadUserImage() => reload();
    }

    /// <summary>
    /// The dogs are adopted before the player starts, so that they belong to the records being
    /// loaded. The loading popup gets its own canvas above the page, and the header is handed over
    /// before the page becomes active.
    /// </summary>
    private void OpenProfile()
    {
        Adopt(m_dogs);
        StartReturningPlayer();
        var layer = SceneObject.Create<RectTransform>("Pages");
        layer.AddComponent<Canvas>();
        var overlay = SceneObject.Create<RectTransform>("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = AppShell.OverlaySortingOrder;
        LoadingPopup.Create(overlay);
        m_page = UserProfilePage.Build(layer);
        m_page.Init(new Header(() => m_headerReloads++));
        m_page.Owner.SetActive(true);
        Host.Step(3);
    }

    private StorageBuckets Storage => (StorageBuckets)Backend.Host.Services.GetService(typeof(StorageBuckets))!;

    /// <summary>
    /// Read from the backend's document and not from the page, so it shows what was really saved.
    /// It is null when the document does not exist.
    /// </summary>
    private string? StoredNickname => (string?)Documents.Get("users/" + Uid)?.Data["nickName"];

    /// <summary>
    /// The field opens with the current nickname and typing adds to it, so it is emptied first.
    /// </summary>
    private void TypeNickname(string name)
    {
        m_page.inptFldNickname!.Text = "";
        Host.TypeInto(m_page.inptFldNickname, name);
        Host.Step();
    }

    private void Save()
    {
        Host.Click(m_page.btnSaveNickname!);
        // A refused save makes the button usable again, and a successful one closes the edit page,
        // so either ends the wait. This depends on the click locking the button at once.
        Host.StepUntil(() => m_page.btnSaveNickname!.Interactable || !m_page.editNicknamePage!.ActiveSelf, what: "the save to end");
        Host.Step(2);
    }

    [Fact]
    public void A_new_nickname_is_saved_and_a_refused_one_shows_in_the_error_colour_until_the_player_types_again()
    {
        OpenProfile();
        // A new player starts with a generated nickname; a refused one leaves it.
        var generated = StoredNickname;
        Host.Click(m_page.btnEditProfile!);
        Assert.True(m_page.editNicknamePage!.ActiveSelf);
        Assert.False(m_page.btnSaveNickname!.Interactable);
        Assert.Contains(UserProfilePage.NicknameHint, Host.VisibleTexts());

        TypeNickname("x");
        Save();
        Assert.True(m_page.editNicknamePage.ActiveSelf);
        Assert.Contains(UserProfilePage.NicknameRefused, Host.VisibleTexts());
        Assert.DoesNotContain(UserProfilePage.NicknameHint, Host.VisibleTexts());
        Assert.Equal(m_page.errorTextColor, m_page.inptFldNickname!.TextComponent!.Color);
        Assert.Equal(generated, StoredNickname);

        // Typed without clearing the field or saving: the edit alone must bring back the hint and
        // the normal colour.
        Host.TypeInto(m_page.inptFldNickname, "y");
        Host.Step();
        Assert.Contains(UserProfilePage.NicknameHint, Host.VisibleTexts());
        Assert.Equal(m_page.acceptedTextColor, m_page.inptFldNickname.TextComponent.Color);

        // Part of the user id makes the name differ from player to player.
        var name = "Pup " + Uid[..6];
        TypeNickname(name);
        Save();

        Assert.False(m_page.editNicknamePage.ActiveSelf);
        Assert.Equal(name, m_page.userNameText!.Text);
        Assert.Equal(name, StoredNickname);
    }

    [Fact]
    public void The_generated_nickname_the_field_opens_with_can_be_kept_with_an_edit_while_markup_is_refused()
    {
        OpenProfile();
        var generated = StoredNickname!;
        Host.Click(m_page.btnEditProfile!);
        Assert.Equal(generated, m_page.inptFldNickname!.Text);
        // Generated names contain a "#", so the edited name saved further down also proves that
        // this sign is accepted.
        Assert.Contains('#', generated);
        Assert.Contains(UserProfilePage.NicknameHint, Host.VisibleTexts());

        TypeNickname("<b>" + generated[..6] + "</b>");
        Save();
        Assert.Contains(UserProfilePage.NicknameRefused, Host.VisibleTexts());
        Assert.Equal(generated, StoredNickname);

        // The player changes the last digit of the name the game gave them.
        var edited = generated[..^1] + (generated[^1] == '7' ? '8' : '7');
        // The new last character always differs from the old: a final 7 becomes 8, and anything
        // else becomes 7. Without a real change the test would prove nothing.
        TypeNickname(edited);
        Save();

        Assert.False(m_page.editNicknamePage!.ActiveSelf);
        Assert.Equal(edited, m_page.userNameText!.Text);
        Assert.Equal(edited, StoredNickname);
    }

    [Fact]
    public void A_nickname_save_that_fails_for_another_reason_tells_the_player_and_is_reported()
    {
        OpenProfile();
        var generated = StoredNickname;
        Host.Click(m_page.btnEditProfile!);
        TypeNickname("Pup " + Uid[..6]);
        // Set after the profile is open, so that the failure strikes the save and not the loading.
        FaultProbe.Fail("PUT", "/rest/users/profile", 503);
        var errors = Errors.Count;

        Save();

        Assert.Contains(UserProfilePage.NicknameNotSaved, Host.VisibleTexts());
        Assert.True(Errors.Count > errors);
        Assert.Equal(generated, StoredNickname);
    }

    [Fact]
    public void The_chooser_lists_the_default_picture_then_each_dog_and_a_chosen_photo_is_stored_once()
    {
        OpenProfile();
        Host.Click(m_page.btnEditProfile!);
        Host.Click(m_page.btnChangeProfile!);
        // Four entries are the default picture and the three adopted dogs.
        Host.StepUntil(() => m_page.imagesHolder!.Children.Count == 4, what: "four entries");
        var entries = m_page.imagesHolder!.Children.Select(c => c.GetComponent<UserProfileDogImageItem>()!).ToList();
        entries[1].SelectImage(); // a tap while the last entry still grows in
        Host.StepSeconds(UserProfilePage.EntryGrowSeconds + 0.1);
        // The default picture has dog id 0 and stands first; the dogs follow in the order of the
        // player's records.
        Assert.Equal([0, .. DataBaseRef.pets!.petCollection.Values.Select(p => p.petID)], entries.Select(e => e.dogId));
        Assert.All(entries, e => Assert.Equal(System.Numerics.Vector3.One, e.Transform.LocalScale));

        Host.Click(entries[1]);
        Host.Click(entries[2]);
        // Selecting the second dog must release the first, so that one entry at a time is
        // selected.
        Assert.Equal((false, true), (entries[1].IsSelected, entries[2].IsSelected));
        Host.StepSeconds(UserProfileDogImageItem.ResizeSeconds + 0.1);
        Assert.Equal((UserProfileDogImageItem.NormalSize, UserProfileDogImageItem.SelectedSize), (entries[1].frame!.SizeDelta, entries[2].frame!.SizeDelta));
        var chosen = entries[2].dogId;
        // Counted before the choice, because the storage may already hold objects. The first
        // choice must add exactly one.
        var objects = Storage.Count();

        Host.Click(m_page.selectDogImageButton!);
        Host.StepUntil(() => !m_page.userProfileImageSelectorScreen!.ActiveSelf, what: "the chooser to close");

        Assert.Equal(chosen, (int)(long)Documents.Get("users/" + Uid)!.Data["profileImageDogId"]!);
        Assert.Equal(objects + 1, Storage.Count());
        Assert.NotNull(Storage.Find(FirebaseInitializer.App!.Options.StorageBucket, "UserDogPhotos/" + chosen));
        Assert.True(m_page.btnSaveNickname!.Interactable);
        Assert.Equal(1, m_headerReloads);
        Assert.Empty(Errors.Lines);

        Host.Click(m_page.btnChangeProfile!);
        // The count is four again and not eight, so reopening replaces the old entries.
        Host.StepUntil(() => m_page.imagesHolder.Children.Count == 4, what: "four entries again");
        Host.Click(m_page.imagesHolder.Children[2].GetComponent<UserProfileDogImageItem>()!);
        Host.Click(m_page.selectDogImageButton!);
        Host.StepUntil(() => !m_page.userProfileImageSelectorScreen!.ActiveSelf, what: "the chooser to close again");
        // Choosing the same dog a second time must not leave another object in storage.
        Assert.Equal(objects + 1, Storage.Count());
    }

    /// <summary>
    /// The default picture has no dog behind it. Confirming it closes the chooser, but the stored
    /// dog id stays null and the header is not asked to reload.
    /// </summary>
    [Fact]
    public void Confirming_the_default_picture_changes_nothing()
    {
        OpenProfile();
        Host.Click(m_page.btnEditProfile!);
        Host.Click(m_page.btnChangeProfile!);
        Host.StepUntil(() => m_page.imagesHolder!.Children.Count == 4, what: "four entries");
        Host.Click(m_page.imagesHolder!.Children[0].GetComponent<UserProfileDogImageItem>()!);

        Host.Click(m_page.selectDogImageButton!);
        Host.Step(3);

        Assert.False(m_page.userProfileImageSelectorScreen!.ActiveSelf);
        Assert.Null(Documents.Get("users/" + Uid)!.Data["profileImageDogId"]);
        Assert.Equal(0, m_headerReloads);
    }
}
