/*
 * Sets up the account and profile pages in chosen states for the gallery. Each method marked with
 * GalleryPage steers the hub to its page through OpenAccount or OpenProfile, then fills in fields
 * or starts an action. Where the state takes time to arrive, the method leaves a ReadyWhen check
 * that returns false until the page can be shown. Some checks also scroll, open or select
 * something, so they are written to stand being called again.
 */
using Pages.Account;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The account views and the profile's three layers in the gallery.</summary>
internal static class AccountGalleryPages
{
    /// <summary>
    /// The same ids as in the Dogs lists below, which must repeat them because attribute arguments
    /// have to be constants. Only the length is used, by the chooser, so keep it in step with that
    /// page's list.
    /// </summary>
    private static readonly int[] s_dogs = [100002, 100005, 100011];

    /// <summary>
    /// Opens the account page first and then moves it to the wanted view. It also sets ReadyWhen,
    /// so a page that waits for something else must assign its own check after this call, as
    /// PasswordReset does.
    /// </summary>
    private static AccountPage OpenAccount(GalleryContext g, AccountViewType view)
    {
        g.Hub.WelcomeToAccount();
        var page = g.Hub.accountPage!;
        page.OnNavigate(view);
        g.ReadyWhen = () => page.quickSignInView!.canvasGroup!.Interactable;
        return page;
    }

    [GalleryPage("account-providers")]
    public static void Providers(GalleryContext g) => OpenAccount(g, AccountViewType.QuickSignIn);

    [GalleryPage("account-email-sign-in")]
    public static void EmailSignIn(GalleryContext g) =>
        OpenAccount(g, AccountViewType.PlumoSignIn).plumoSignInView!.emailInput!.Text = "sam.rivera@example.com";

    [GalleryPage("account-sign-up")]
    public static void SignUp(GalleryContext g)
    {
        var view = OpenAccount(g, AccountViewType.PlumoSignUp).plumoSignUpView!;
        view.emailInput!.Text = "sam.rivera@example.com";
        view.passwordInput!.Text = "Good-pass-1";
        // Differs from the password above in its last character, so the form is shown with a
        // confirmation that does not match.
        view.confirmPasswordInput!.Text = "Good-pass-2";
        view.termsToggle!.IsOn = true;
    }

    [GalleryPage("account-password-reset")]
    public static void PasswordReset(GalleryContext g)
    {
        var view = OpenAccount(g, AccountViewType.PasswordReset).passwordResetView!;
        view.emailInput!.Text = "nobody-here@example.com";
        view.OnSubmitClick();
        // Replaces the check OpenAccount set: the page counts as ready only once the submit has
        // brought back an error text.
        g.ReadyWhen = () => view.ErrorText.Length > 0;
    }

    // A guest who linked an e-mail: the page names the account.
    [GalleryPage("account-signed-in")]
    public static void SignedIn(GalleryContext g)
    {
        var link = Session.LinkWithEmailAsync($"sam.{g.UserId![..6]}@example.com", "Good-pass-1", CancellationToken.None);
        var opened = false;
        g.ReadyWhen = () =>
        {
            // The page is opened only after the link has ended, and the flag keeps later calls
            // from opening it again. A failed task also counts as completed, so it is the title
            // below that shows the guest is signed in.
            if (!link.IsCompleted) return false;
            if (!opened) g.Hub.WelcomeToAccount();
            opened = true;
            var view = g.Hub.accountPage!.quickSignInView!;
            return view.canvasGroup!.Interactable && view.titleLabel!.Text == AccountTexts.SignedInTitle;
        };
    }

    private static UserProfilePage OpenProfile(GalleryContext g)
    {
        // Set before the profile opens, so the page finds the name there. UserData must already be
        // loaded.
        DataBaseRef.UserData!.nickName = "Sam Rivera";
        g.Hub.WelcomeToMyDogs();
        g.Hub.ToUserProfile();
        return g.Hub.userProfilePage!;
    }

    [GalleryPage("profile", Dogs = [100002, 100005, 100011])]
    public static void Profile(GalleryContext g) => OpenProfile(g);

    // The first moment the feed's entries are there, before they have played in: they stay under the achievements.
    [GalleryPage("profile-loading", Dogs = [100002, 100005, 100011], Seconds = 0.05f)]
    public static void ProfileLoading(GalleryContext g)
    {
        var page = OpenProfile(g);
        var feed = (RecapPage)page.recapPage!;
        g.ReadyWhen = () =>
        {
            // The feed fills after the page opens. The scroll position is a share of the
            // scrollable height, so it is set once there are entries.
            if (feed.entries.Count == 0) return false;
            page.bodyScroll!.VerticalNormalizedPosition = 0.35f;
            return true;
        };
    }

    // Scrolled down to the recap feed, where the three dogs' arrivals are news.
    [GalleryPage("profile-recap", Dogs = [100002, 100005, 100011], Seconds = 1.5f)]
    public static void ProfileRecap(GalleryContext g)
    {
        var page = OpenProfile(g);
        var feed = (RecapPage)page.recapPage!;
        g.ReadyWhen = () =>
        {
            // The count comes first because All is true for an empty list, which would make the
            // page ready before any entry came. Position 0 is the bottom of the scroll.
            if (feed.entries.Count < 3 || !feed.entries.All(e => e.isAnimationStopped)) return false;
            page.bodyScroll!.VerticalNormalizedPosition = 0;
            return true;
        };
    }

    [GalleryPage("profile-edit", Dogs = [100002, 100005, 100011])]
    public static void ProfileEdit(GalleryContext g)
    {
        var page = OpenProfile(g);
        page.ShowEditNicknamePage();
        // Only fills the field; nothing here saves the name.
        page.inptFldNickname!.Text = "Sam the dog friend";
    }

    [GalleryPage("profile-chooser", Dogs = [100002, 100005, 100011], Seconds = 1.5f)]
    public static void ProfileChooser(GalleryContext g)
    {
        var page = OpenProfile(g);
        page.ShowEditNicknamePage();
        page.SelectProfileImage();
        g.ReadyWhen = () =>
        {
            // Waits for four children, one more than the three dogs, so index 2 below is sure to
            // exist.
            if (page.imagesHolder!.Children.Count < s_dogs.Length + 1) return false;
            var chosen = page.imagesHolder.Children[2].GetComponent<UserProfileDogImageItem>()!;
            // Selects only once, since the check may run again after the image is chosen.
            if (!chosen.IsSelected) chosen.SelectImage();
            return true;
        };
    }
}
