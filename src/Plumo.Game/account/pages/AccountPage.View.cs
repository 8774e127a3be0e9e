/*
 * Builds the widget tree of the account page in code and hands the finished controls to the page
 * and its four views. Build makes the hidden root, header and view area, then one builder per
 * view. Each builder takes an inactive frame and a column from ViewFrame, adds its controls from
 * top to bottom, and ends with Finish, which needs the column complete to size the card. No click
 * handlers are attached here; the code only fills the fields that the page and views work with.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Pages.Account;

public sealed partial class AccountPage
{
    /// <summary>
    /// Shared width of the column's controls. ViewFrame makes the card 120 wider, 860 + 120 = 980,
    /// which leaves the column its inset of 60 on both sides.
    /// </summary>
    public const float ColumnWidth = 860;

    /// <summary>
    /// Builds the hidden page with its four views under <paramref name="layer"/> (a full-screen UI object), as the
    /// scene held them. The views use the given dialog, by default the shell's shared one.
    /// </summary>
    public static AccountPage Build(SceneObject layer, AlertDialog? dialog = null)
    {
        var root = Widgets.Node("AccountPage", layer);
        // Hidden before anything is added, so the page and its views have their fields set before
        // they can be shown. It is also why the component searches below pass includeInactive.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var header = Widgets.PageHeader(root, AccountTexts.PageTitle, () => { });
        var back = header.GetComponentInChildren<Button>(includeInactive: true)!;
        // Drops the empty handler that PageHeader was given, so the button does nothing until a
        // listener is added to it.
        back.OnClick.RemoveAllListeners();

        var area = Widgets.Node("Views", root);
        area.Rect().Stretch(0, 0, 0, 190);
        // With no dialog given and no current shell this stays null, and the views are then built
        // without a dialog.
        dialog ??= AppShell.Current?.AlertDialog;

        var page = root.AddComponent<AccountPage>();
        page.backButton = back;
        page.quickSignInView = BuildQuickSignIn(area);
        page.plumoSignInView = BuildEmailSignIn(area);
        page.plumoSignUpView = BuildSignUp(area);
        page.passwordResetView = BuildPasswordReset(area);
        // Has to follow the four assignments above, because the view! here counts on no entry
        // being null.
        foreach (var view in page.Views) view!.alertDialog = dialog;
        return page;
    }

    private static QuickSignInView BuildQuickSignIn(SceneObject area)
    {
        var (o, column) = ViewFrame(area, "QuickSignInView", IconKind.Paw, AccountTexts.ProvidersTitle, AccountTexts.ProvidersSubtitle);
        var view = o.AddComponent<QuickSignInView>();
        // The frame returns only the view and its column, so the two heading labels are found
        // again by object name. The names must match those in ViewFrame, and the subtitle must not
        // be null, or First throws.
        var lines = o.GetComponentsInChildren<Label>(includeInactive: true);
        view.titleLabel = lines.First(l => l.Owner.Name == "Title");
        view.subtitleLabel = lines.First(l => l.Owner.Name == "Subtitle");
        view.facebookButton = Widgets.SecondaryButton(column, AccountTexts.Facebook, width: ColumnWidth);
        view.googleButton = Widgets.SecondaryButton(column, AccountTexts.Google, width: ColumnWidth);
        view.appleButton = Widgets.SecondaryButton(column, AccountTexts.Apple, width: ColumnWidth);
        // Starts hidden, so Finish leaves it out of the card's height.
        view.appleButton.Owner.SetActive(false);
        view.facebookLabel = Caption(view.facebookButton);
        view.googleLabel = Caption(view.googleButton);
        view.appleLabel = Caption(view.appleButton);
        Divider(column);
        view.plumoButton = Widgets.PrimaryButton(column, AccountTexts.ContinueWithEmail, icon: IconKind.Mail, width: ColumnWidth);
        view.plumoLabel = Caption(view.plumoButton);
        Gap(column, 20);
        view.signOutButton = Widgets.SecondaryButton(column, AccountTexts.SignOut, width: ColumnWidth);
        // Comes last: the error line is appended below whatever the column holds, and only
        // children already present are measured.
        Finish(view, column);
        return view;
    }

    private static PlumoSignInView BuildEmailSignIn(SceneObject area)
    {
        var (o, column) = ViewFrame(area, "PlumoSignInView", IconKind.Mail, AccountTexts.EmailSignInTitle, AccountTexts.EmailSignInSubtitle);
        var view = o.AddComponent<PlumoSignInView>();
        view.emailInput = Widgets.TextField(column, AccountTexts.Email, width: ColumnWidth, name: "EmailInput");
        view.passwordInput = Widgets.TextField(column, AccountTexts.Password, password: true, width: ColumnWidth, name: "PasswordInput");
        Gap(column, 10);
        view.submitButton = Widgets.PrimaryButton(column, PlumoSignInView.SignInText, width: ColumnWidth);
        view.submitButtonLabel = Caption(view.submitButton);
        view.passwordResetButton = LinkButton(column, AccountTexts.ForgotPassword);
        Divider(column);
        view.signUpButton = Widgets.SecondaryButton(column, AccountTexts.SignUp, width: ColumnWidth);
        Finish(view, column);
        return view;
    }

    private static PlumoSignUpView BuildSignUp(SceneObject area)
    {
        var (o, column) = ViewFrame(area, "PlumoSignUpView", IconKind.Heart, AccountTexts.SignUpTitle, AccountTexts.SignUpSubtitle);
        var view = o.AddComponent<PlumoSignUpView>();
        view.emailInput = Widgets.TextField(column, AccountTexts.Email, width: ColumnWidth, name: "EmailInput");
        view.passwordInput = Widgets.TextField(column, AccountTexts.Password, password: true, width: ColumnWidth, name: "PasswordInput");
        view.confirmPasswordInput = Widgets.TextField(column, AccountTexts.ConfirmPassword, password: true, width: ColumnWidth,
            name: "ConfirmPasswordInput");
        (view.termsToggle, view.termsButton) = TermsRow(column);
        view.submitButton = Widgets.PrimaryButton(column, AccountTexts.CreateAccount, width: ColumnWidth);
        view.signInButton = LinkButton(column, AccountTexts.HaveAccount);
        Finish(view, column);
        return view;
    }

    private static PasswordResetView BuildPasswordReset(SceneObject area)
    {
        var (o, column) = ViewFrame(area, "PasswordResetView", IconKind.Lock, AccountTexts.ResetTitle, AccountTexts.ResetSubtitle);
        var view = o.AddComponent<PasswordResetView>();
        view.emailInput = Widgets.TextField(column, AccountTexts.Email, width: ColumnWidth, name: "EmailInput");
        Gap(column, 10);
        view.submitButton = Widgets.PrimaryButton(column, AccountTexts.SendResetLink, width: ColumnWidth);
        Divider(column);
        view.signUpButton = Widgets.SecondaryButton(column, AccountTexts.SignUp, width: ColumnWidth);
        Finish(view, column);
        return view;
    }

    // A view: a round badge, a title and a line under it, then a white card whose column holds the controls.
    private static (SceneObject View, SceneObject Column) ViewFrame(SceneObject area, string name, IconKind icon, string title, string? subtitle)
    {
        var o = Widgets.Node(name, area);
        o.Rect().Stretch();
        o.SetActive(false);
        var badge = Widgets.Node("Badge", o, new Vector2(190, 190));
        badge.Rect().Anchor = new Vector2(0.5f, 1);
        badge.Rect().AnchoredPosition = new Vector2(0, -150);
        // Radius 95 is half of the 190 badge, giving a full circle. The Image that must ignore the
        // pointer sits one level above the object Surface returns, so this step depends on how
        // Surface nests its objects.
        Widgets.Surface(badge, Theme.Colors.PrimaryLight, 95, circle: true).Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
        // Only tintable icons get the theme colour; the others are passed no colour at all.
        Widgets.Icon(badge, icon, 120, Icons.IsTintable(icon) ? Theme.Colors.PrimaryDark : null);
        var heading = Widgets.Text(o, title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        // Positions count down from the view's top: the title takes 290 to 380, the subtitle 385
        // to 485, and the card starts at 500. Changing one means checking the next.
        Top(heading.Owner, 290, 90);
        if (subtitle != null)
        {
            var line = Widgets.Text(o, subtitle, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, name: "Subtitle");
            Top(line.Owner, 385, 100);
        }
        // The height of 1200 is provisional; Finish replaces it.
        var card = Widgets.Card(o, new Vector2(ColumnWidth + 120, 1200), "Card");
        card.Rect().Anchor = new Vector2(0.5f, 1);
        // The pivot on the top edge keeps the card's top at 500 when Finish changes the height, so
        // it grows or shrinks downwards.
        card.Rect().Pivot = new Vector2(0.5f, 1);
        card.Rect().AnchoredPosition = new Vector2(0, -500);
        var column = Widgets.Node("Column", card);
        column.Rect().Stretch(60, 50, 60, 60);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAlignment.Top;
        // Children keep their own sizes, which Finish relies on when it adds them up.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // Finish reads this group back from the view's object.
        o.AddComponent<CanvasGroup>();
        return (o, column);
    }

    // The error line closes the column; the card then fits what it holds.
    private static void Finish(AccountView view, SceneObject column)
    {
        var error = Widgets.Text(Widgets.Node("ErrorLine", column, new Vector2(ColumnWidth, 150)), "", Theme.Type.Caption,
            Theme.Colors.Danger, Theme.SemiBoldFont, name: "ErrorLabel");
        error.LineSpacing = 1.1f;
        view.errorLabel = error;
        view.canvasGroup = view.Owner.GetComponent<CanvasGroup>();
        // The column's vertical insets, 50 + 60.
        var height = 110f;
        // Each active child adds its height plus the layout's spacing of 28, so both numbers must
        // change together. In the reset view the gap, divider and error line give 38 + 58 + 178 =
        // 274, or 384 with the insets, before the field and buttons. ActiveSelf is used because
        // the view itself is still inactive.
        foreach (var child in column.Children.Where(c => c.ActiveSelf)) height += child.Rect().SizeDelta.Y + 28;
        var card = column.Parent!.Rect();
        card.SizeDelta = card.SizeDelta with { Y = height };
    }

    private static (Toggle Toggle, Button Terms) TermsRow(SceneObject column)
    {
        var row = Widgets.Node("TermsRow", column, new Vector2(ColumnWidth, 96));
        var toggle = Widgets.Switch(row, false, name: "TermsToggle");
        toggle.RectTransform.Anchor = new Vector2(0, 0.5f);
        toggle.RectTransform.Pivot = new Vector2(0, 0.5f);
        var agree = Widgets.Text(row, AccountTexts.TermsAgree, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.Left);
        agree.Owner.Rect().Stretch(180, 0, 0, 0);
        var terms = Widgets.Node("TermsButton", row, new Vector2(300, 96));
        terms.Rect().Anchor = new Vector2(0, 0.5f);
        terms.Rect().Pivot = new Vector2(0, 0.5f);
        // The agreement text starts at 180 and the link at 420, so a text wider than 240 runs
        // under the link.
        terms.Rect().AnchoredPosition = new Vector2(420, 0);
        // Fully transparent: it draws nothing but spans the button's whole 300 by 96 area.
        terms.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        var label = Widgets.Text(terms, AccountTexts.TermsOfUse, Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Left);
        var button = terms.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        return (toggle, button);
    }

    // A text-only button, for the quieter ways on.
    private static Button LinkButton(SceneObject column, string text)
    {
        // The object is named after its visible text, so its name changes with the wording.
        var o = Widgets.Node(text, column, new Vector2(ColumnWidth, 80));
        o.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        Widgets.Text(o, text, Theme.Type.Caption + 4, Theme.Colors.PrimaryDark, Theme.BoldFont);
        var button = o.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        return button;
    }

    private static void Divider(SceneObject column)
    {
        var o = Widgets.Node("Divider", column, new Vector2(ColumnWidth, 30));
        var line = Widgets.Node("Line", o, new Vector2(ColumnWidth - 120, 4));
        Widgets.Rounded(line, Theme.Colors.Track, 2).RaycastTarget = false;
    }

    /// <summary>
    /// An empty child that the layout spaces like any other: a gap of 10 sets its neighbours 28 +
    /// 10 + 28 = 66 apart.
    /// </summary>
    private static void Gap(SceneObject column, float height) => Widgets.Node("Gap", column, new Vector2(ColumnWidth, height));

    /// <summary>
    /// Takes the first label under the button, hidden ones included since the views are inactive
    /// while built. The button must have one.
    /// </summary>
    private static Label Caption(Button button) => button.Owner.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>
    /// Pins an object to its parent's top edge at full width less 60 on each side; fromTop is
    /// measured to the object's own top.
    /// </summary>
    private static void Top(SceneObject o, float fromTop, float height)
    {
        var rt = o.Rect();
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(-120, height);
        rt.AnchoredPosition = new Vector2(0, -fromTop);
    }
}
