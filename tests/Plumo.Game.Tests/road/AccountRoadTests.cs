using Pages.Account;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend, driven by the buttons a player presses: signing up and in from
/// the welcome page, signing out from the menu's account page, and a guest who links an e-mail and then edits the
/// profile. Where the home screen's buttons will be (it comes with its own issue), the test calls the hub's route.
/// </summary>
public sealed class AccountRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private const string Password = "Good-pass-1";
    private readonly List<string> m_urls = new();

    private AppUI Hub => Scene.FindFirst<AppUI>()!;

    private bool Shows(string text) => Host.VisibleTexts().Contains(text);

    private void Press(string text)
    {
        Host.StepUntil(() => Shows(text), what: $"\"{text}\" on screen");
        Host.Step(2);
        Host.ClickText(text);
        Host.Step(2);
    }

    private void Type(Plumo.Engine.UI.TextInput? field, string text)
    {
        Host.TypeInto(field!, text);
        Host.Step();
    }

    private void StartGame()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        Application.UrlOpener = m_urls.Add;
        Host.Build(GameScene.Build);
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
    }

    private void WaitForTheGameToStart()
    {
        Host.StepUntil(() => DataBaseRef.UserData != null, what: "the player's records");
        Host.StepUntil(() => !Hub.welcomePage!.Owner.ActiveSelf, what: "the welcome page to start the game");
    }

    private AccountPage Account => Hub.accountPage!;

    // The home screen's menu button; the menu scales in before it takes presses.
    private void OpenMenu()
    {
        Hub.MyDogsToMenu();
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
    }

    private void WaitUntilUsable(AccountView view)
    {
        Host.StepUntil(() => view.Owner.ActiveInHierarchy && view.canvasGroup!.Interactable, what: view.Owner.Name + " usable");
    }

    [Fact]
    public void A_player_signs_up_from_the_welcome_page_signs_out_from_the_menu_and_signs_in_again()
    {
        StartGame();
        var email = SignUpFromTheWelcomePage(() =>
        {
            Press(AccountTexts.TermsOfUse);
            Assert.Equal([AppSettings.Current.websiteUrl + PlumoSignUpView.TermsPath], m_urls);
        });

        // A first sign-in goes back to the welcome page, which starts the game once the records have loaded.
        WaitForTheGameToStart();
        var uid = Session.UserID;
        Assert.False(Session.IsGuest);

        OpenMenu();
        Press(MenuTexts.Account);
        WaitUntilUsable(Account.quickSignInView!);
        AssertSignedInAs(email);
        Press(AccountTexts.SignOut);
        Host.StepUntil(() => !Session.IsSignedIn, what: "the sign-out");
        Host.StepUntil(() => Shows(WelcomeTexts.PlayAsGuest), what: "the welcome page after the restart");

        SignInFromTheWelcomePage(email);
        WaitForTheGameToStart();

        Assert.Equal(uid, Session.UserID);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void After_signing_in_again_a_new_dogs_card_is_full_and_her_starting_kibbles_are_kept()
    {
        ChooseDogNeighbours.Reset();
        StartGame();
        var email = SignUpFromTheWelcomePage();
        WaitForTheGameToStart();
        var uid = Session.UserID!;
        // A first dog; then the home screen's tutorial behind the player, the keys for a second dog and room for her.
        var first = Backend.Host.World.Dogs[20];
        Host.Await(EndPointManager.AddPetAsync((string)first["id"]!, (string)first["organizationID"]!));

        OpenMenu();
        Press(MenuTexts.Account);
        WaitUntilUsable(Account.quickSignInView!);
        Press(AccountTexts.SignOut);
        Host.StepUntil(() => Shows(WelcomeTexts.PlayAsGuest), what: "the welcome page after the restart");
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, uid, p =>
        {
            p["onBoarding"]!["myDogs"] = true;
            p["petLimitIncreased"] = true;
            p["key"] = p["keysTarget"]!.DeepClone();
        });
        SignInFromTheWelcomePage(email);
        WaitForTheGameToStart();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled && home.inputBlocker?.ActiveSelf != true, what: "the home screen");

        // The add-a-dog card's route (before a first delivery the card itself is still locked).
        AppUI.RaiseOpenMyDogToChooseDog();
        var choose = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => !choose.IsSettling && choose.Cards.Count > 0, what: "the choose-dog page's dogs");
        if (Shows(ChooseDogTexts.Unlock))
        {
            Host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
            Host.ClickText(ChooseDogTexts.Unlock);
        }
        var name = choose.Cards[0].dogName!.Text;
        Host.ClickText(name);
        Host.ReadsHowItWorks(Hub);
        var game = Hub.mainGamePage!;
        Host.StepUntil(() => game.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the new dog's game");
        var dog = DataBaseRef.pets!.petCollection.Values.Single(p => string.Equals(p.localShelterData.name, name, StringComparison.OrdinalIgnoreCase));
        var id = dog.petID;

        // A second dog starts with kibbles.
        var shown = (int)dog.boxes![0].foodGrains;
        Assert.True(shown > 0, "a second dog starts with kibbles");
        Host.StepUntil(() => game.View!.kibbleText.Text == $"{shown}/320", what: "the board's starting kibbles");

        // Home again (the main game's way back; her first-game tutorial covers its button), her card has her
        // name and photo at once.
        Hub.BackToMyDogs(game);
        Host.StepUntil(() => home.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the home screen again");
        Host.StepSeconds(1);
        var card = Scene.FindAll<Card>().Single(c => c.dogData?.Id == id);
        Assert.Equal(dog.localShelterData.name, card.nameTMP!.Text);
        Assert.NotNull(card.image!.Sprite);
        // Kept by the backend, so a relaunch before her first roll still shows them.
        Host.StepUntil(() => PlayerPetBox(uid, id) == shown, what: "the starting kibbles kept on the backend");
        Assert.Empty(Errors.Lines);
    }

    private double PlayerPetBox(string uid, int petId)
    {
        var pet = Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, uid, petId)!;
        return (double)pet.Data["boxes"]![0]!["foodGrains"]!;
    }

    private void SignInFromTheWelcomePage(string email)
    {
        Press(WelcomeTexts.SignIn);
        Press(AccountTexts.ContinueWithEmail);
        Type(Account.plumoSignInView!.emailInput, email);
        Type(Account.plumoSignInView.passwordInput, Password);
        Press(PlumoSignInView.SignInText);
    }

    // The welcome page's sign-up with a new e-mail; the account page goes back once the account is made.
    private string SignUpFromTheWelcomePage(Action? beforeTheTerms = null)
    {
        Press(WelcomeTexts.SignIn);
        var email = SignsUpWithANewEmail(beforeTheTerms);
        Host.StepUntil(() => !Account.Owner.ActiveSelf, what: "the account page to go back");
        return email;
    }

    // From the account page's providers: the e-mail sign-up form filled and sent.
    private string SignsUpWithANewEmail(Action? beforeTheTerms = null)
    {
        Press(AccountTexts.ContinueWithEmail);
        Press(AccountTexts.SignUp);
        var email = NewEmail();
        var form = Account.plumoSignUpView!;
        Type(form.emailInput, email);
        Type(form.passwordInput, Password);
        Type(form.confirmPasswordInput, Password);
        beforeTheTerms?.Invoke();
        Host.Click(form.termsToggle!);
        Press(AccountTexts.CreateAccount);
        return email;
    }

    [Fact]
    public void A_guest_links_an_email_from_the_menu_then_renames_and_picks_a_dog_as_the_picture()
    {
        StartGame();
        Press(WelcomeTexts.PlayAsGuest);
        Host.StepSeconds(0.6); // the popup takes answers once it has faded in
        Press(WelcomeTexts.GuestGoOn);
        WaitForTheGameToStart();
        var guest = Session.UserID!;

        OpenMenu();
        Press(MenuTexts.Account);
        WaitUntilUsable(Account.quickSignInView!);
        Assert.True(Shows(AccountTexts.ProvidersTitle), "a guest is asked to sign in");
        var email = SignsUpWithANewEmail();
        Host.StepUntil(() => Shows(PlumoSignUpView.LinkSuccessMessage + " " + email), what: "the success dialog");
        Host.StepSeconds(AlertDialog.OpenSeconds + 0.05);
        Press(PlumoSignUpView.LinkSuccessButtonText);
        Host.StepUntil(() => Hub.menuPage!.Owner.ActiveSelf, what: "back on the menu");
        Assert.Equal(guest, Session.UserID);
        Press(MenuTexts.Account);
        WaitUntilUsable(Account.quickSignInView!);
        AssertSignedInAs(email);
        Host.Click(Account.backButton!);
        Host.StepUntil(() => Hub.menuPage!.Owner.ActiveSelf, what: "back on the menu again");

        // A dog to choose from, as the choose-dog page would add it.
        var dog = Backend.Host.World.Dogs[20];
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { plumosStage = [25, 50], boxesStage = [3, 6] };
        Host.Await(EndPointManager.AddPetAsync((string)dog["id"]!, (string)dog["organizationID"]!));
        DataBaseRef.reloadPetsDataAction?.Invoke();
        Host.StepUntil(() => DataBaseRef.pets?.petCollection.Count == 1, what: "the dog in the player's records");

        Hub.ToUserProfile(); // the home screen's profile entry
        var profile = Hub.userProfilePage!;
        Host.Click(profile.btnEditProfile!);
        var name = "Road " + guest[..6];
        profile.inptFldNickname!.Text = "";
        Type(profile.inptFldNickname, name);
        Press(UserProfilePage.Save);
        Host.StepUntil(() => !profile.editNicknamePage!.ActiveSelf, what: "the nickname saved");
        Assert.Equal(name, profile.userNameText!.Text);

        Host.Click(profile.btnEditProfile!);
        Press(UserProfilePage.ChangePicture);
        Host.StepUntil(() => profile.imagesHolder!.Children.Count == 2, what: "the chooser's entries");
        Host.Click(profile.imagesHolder!.Children[1].GetComponent<UserProfileDogImageItem>()!);
        Press(UserProfilePage.UsePicture);
        Host.StepUntil(() => !profile.userProfileImageSelectorScreen!.ActiveSelf, what: "the picture saved");

        var record = Backend.Host.Documents.Get("users/" + guest)!.Data;
        Assert.Equal(name, (string?)record["nickName"]);
        Assert.Equal((int)dog["id"]!, (int)(long)record["profileImageDogId"]!);
        Assert.Empty(Errors.Lines);
    }

    // The account page names the account instead of asking the player to sign in, and its e-mail button switches.
    private void AssertSignedInAs(string email)
    {
        Assert.True(Shows(AccountTexts.SignedInTitle), "the account page's title");
        Assert.True(Shows(string.Format(System.Globalization.CultureInfo.InvariantCulture, AccountTexts.SignedInAsFormat, email)), "the account's e-mail");
        Assert.False(Shows(AccountTexts.ProvidersTitle));
        Assert.False(Shows(AccountTexts.ContinueWithEmail), "a signed-in account is offered to switch, not to continue");
        Assert.True(Shows(PlumoSignInView.SwitchAccountText));
    }

    public override void Dispose()
    {
        Application.UrlOpener = null;
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }
}
