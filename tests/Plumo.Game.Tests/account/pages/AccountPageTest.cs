using Pages.Account;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Account.Pages;

/// <summary>
/// The account page in the game's scene against the class's backend: the hosted services, the shared dialog and
/// loading overlay, and a stand-in for the page that opened it (the welcome page or the menu). Counts the page's
/// returns and the app's restarts.
/// </summary>
public abstract class AccountPageTest : AccountTest
{
    protected AccountPageTest(LocalBackendFixture backend) : base(backend)
    {
        Scene.Reloaded += OnReloaded;
        Application.UrlOpener = url => OpenedUrls.Add(url);
    }

    protected AccountPage Page { get; private set; } = null!;
    protected AlertDialog Dialog { get; private set; } = null!;
    protected SceneObject Opener { get; private set; } = null!;
    protected int Backs { get; private set; }
    protected int Reloads { get; private set; }
    protected List<string> OpenedUrls { get; } = new();

    public override void Dispose()
    {
        Scene.Reloaded -= OnReloaded;
        Application.UrlOpener = null;
        base.Dispose();
    }

    /// <summary>Builds the scene and waits for the session's start-up; the page stays hidden.</summary>
    protected void StartScene()
    {
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
            var layer = SceneObject.Create<RectTransform>("Pages");
            layer.AddComponent<Canvas>();
            Opener = Widgets.Node("Opener", layer);
            var overlay = SceneObject.Create<RectTransform>("Overlay");
            overlay.AddComponent<Canvas>().SortingOrder = AppShell.OverlaySortingOrder;
            Dialog = AlertDialog.Create(overlay);
            LoadingPopup.Create(overlay);
            Page = AccountPage.Build(layer, Dialog);
        });
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
    }

    /// <summary>Opens the page as the hub does: the back callback set, the opener hidden, the page shown.</summary>
    protected void Open()
    {
        Page.Init(page =>
        {
            Backs++;
            page.Owner.SetActive(false);
            Opener.SetActive(true);
        });
        Opener.SetActive(false);
        Page.Owner.SetActive(true);
        WaitUntilUsable(Providers);
    }

    /// <summary>Steps until the view's controls take presses again (its request or label refresh has ended).</summary>
    protected void WaitUntilUsable(AccountView view)
    {
        Host.Step(2);
        Host.StepUntil(() => view.canvasGroup!.Interactable, what: view.Owner.Name + " usable");
    }

    protected bool Shows(string text) => Host.VisibleTexts().Contains(text);

    protected void WaitFor(string text) => Host.StepUntil(() => Shows(text), what: $"\"{text}\" on screen");

    /// <summary>Presses the dialog's button once it has opened; gives the message it showed.</summary>
    protected string Answer(string button)
    {
        Host.StepUntil(() => Dialog.Owner.ActiveInHierarchy, what: "the dialog");
        Host.StepSeconds(AlertDialog.OpenSeconds + 0.05);
        var message = DialogMessage;
        Host.ClickText(button);
        Host.StepSeconds(AlertDialog.CloseSeconds + 0.05);
        return message;
    }

    protected string DialogMessage => Dialog.messageLabel!.Text;

    protected void Type(TextInput? field, string text)
    {
        Host.TypeInto(field!, text);
        Host.Step();
    }

    /// <summary>A guest account made through the session, as the welcome page makes one.</summary>
    protected string SignUpGuest() => Run(ct => Session.SignUpAsGuestAsync(ct));

    protected QuickSignInView Providers => Page.quickSignInView!;
    protected PlumoSignInView EmailSignIn => Page.plumoSignInView!;
    protected PlumoSignUpView SignUp => Page.plumoSignUpView!;
    protected PasswordResetView Reset => Page.passwordResetView!;

    private void OnReloaded() => Reloads++;
}
