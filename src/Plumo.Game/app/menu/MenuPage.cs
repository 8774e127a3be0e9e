/*
 * Turns presses on the menu's buttons into calls to the actions handed over by Init, and keeps the
 * sound switch in step with the saved setting. Init belongs before each activation: it shrinks the
 * panel to zero and attaches the invite action, and OnEnable then grows the panel and attaches the
 * other listeners. OnDisable strips the listeners from the buttons, the invite one included, so
 * reopening without Init leaves the invite button dead. Sound changes go through SoundMute and
 * SoundUnmute.
 */
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The menu over the home screen: the player's picture and short id, the sound switch, and the ways to the
/// account page, the FAQ, the about page, the notification settings, cancelling a plan, the rescue team and the
/// maker's two web pages. Its button listeners live while it is enabled. Main thread only.
/// </summary>
public sealed partial class MenuPage : Component
{
    public const int ShownIdLength = 7;
    public const float ScaleSeconds = 0.6f;
    public const string ContactPath = "/contact-us";
    public const string SheltersPath = "/shelters";

    public Image? userProfileImage;
    public AspectRatioFitter? userProfileImageAspectRatioFitter;
    public Button? backButton, backBackgroundButton, logInButton, fAQButton, aboutUsButton, supportButton;
    public Button? cancelSubscriptionButton, couponButton, notificationSettings, shelterApplyButton, inviteFriend;
    public RectTransform? menuCon;
    public Label? userNameText, inviteFriendButtonText;
    public Ease ease = Ease.OutBack;
    public Sprite? on, off;
    public Image? sound;
    public Button? soundButton;

    /// <summary>
    /// Replaced by each Init and kept when the menu closes. A null action makes its button do
    /// nothing.
    /// </summary>
    private Action? menuToLoginButtonAction, menuToFaqButtonAction, menuToAboutUsButtonAction;
    private Action? initCancelSubscriptionAction, menuToNotificationsSettingsAction;
    /// <summary>
    /// The invite action now attached, remembered so that Init can take off exactly that one; null
    /// when none is attached.
    /// </summary>
    private Action? m_inviteListener;

    /// <summary>The sound state the button shows.</summary>
    public bool soundOn { get; private set; }

    public void Init(string? userName, Action<Component?>? backToMyDogs, Action? menuToLogin, Action? menuToFaq, Action? menuToAboutUs,
        Action? initCancelSubscription, Action? openFriendPage, Action? toNotificationSettings)
    {
        _ = backToMyDogs;
        menuToLoginButtonAction = menuToLogin;
        menuToFaqButtonAction = menuToFaq;
        menuToAboutUsButtonAction = menuToAboutUs;
        initCancelSubscriptionAction = initCancelSubscription;
        menuToNotificationsSettingsAction = toNotificationSettings;
        var name = userName ?? "";
        // Longer ids are cut to their first seven characters: "abcdefghij" shows as "ID: abcdefg".
        // A shorter id is shown whole, and a null one leaves just the prefix.
        if (userNameText != null) userNameText.Text = MenuTexts.IdPrefix + (name.Length > ShownIdLength ? name[..ShownIdLength] : name);
        // The starting point of the opening animation. Only OnEnable starts the growth, so calling
        // Init on a menu that is already open would leave the panel invisible.
        if (menuCon != null) menuCon.LocalScale = System.Numerics.Vector3.Zero;
        if (inviteFriend != null && openFriendPage != null)
        {
            // Init may run again before the menu has been closed; without this removal one press
            // would then open the friend page twice.
            if (m_inviteListener != null) inviteFriend.OnClick.RemoveListener(m_inviteListener);
            m_inviteListener = openFriendPage;
            inviteFriend.OnClick.AddListener(m_inviteListener);
        }
        // Not awaited, so Init returns before the picture is there. No cancellation is passed, so
        // closing the menu does not stop the load.
        Utility.SafeFireAndForget(MediaLoader.LoadUserImageAsync(userProfileImage, userProfileImageAspectRatioFitter, -1, CancellationToken.None));
    }

    protected override void OnCreate()
    {
        // Matches the sound-on glyph the button is built with. If the saved setting says muted,
        // SoundMute brings the flag, the glyph and the sound manager into line.
        soundOn = true;
        if (GameSettings.IsMuted) SoundMute();
    }

    protected override void OnEnable()
    {
        // A tip about the page under the menu would lie over the menu's header and close button.
        ToolTipManager.HideTooltip(null);
        // The default OutBack ease overshoots a little before settling at 1. After a reopening
        // without Init the panel is usually at full size already, so no growth is seen.
        menuCon?.ScaleTo(1, ScaleSeconds).SetEase(ease).For(this);
        if (inviteFriendButtonText != null)
        {
            // Read on each opening, so a configuration that arrives later is picked up the next
            // time; a missing or empty caption falls back to the built-in one.
            var caption = DataBaseRef.rescueTeamConfigStatic?.inviteFriendButtonText;
            inviteFriendButtonText.Text = string.IsNullOrEmpty(caption) ? MenuTexts.InviteFriendDefault : caption;
        }
        // Each listener added from here on is balanced by OnDisable; a button added here must also
        // go into the list there, or its action runs once more per press after each reopening.
        backButton?.OnClick.AddListener(Close);
        backBackgroundButton?.OnClick.AddListener(Close);
        logInButton?.OnClick.AddListener(ToLogin);
        fAQButton?.OnClick.AddListener(ToFaq);
        aboutUsButton?.OnClick.AddListener(ToAboutUs);
        supportButton?.OnClick.AddListener(SupportButtonClick);
        cancelSubscriptionButton?.OnClick.AddListener(ToCancelSubscription);
        notificationSettings?.OnClick.AddListener(ToNotificationSettings);
        shelterApplyButton?.OnClick.AddListener(ShelterApplyClick);
        soundButton?.OnClick.AddListener(ToggleSound);
    }

    protected override void OnDisable()
    {
        // Stops the growth if the menu is closed before it has finished.
        menuCon?.KillTweens();
        foreach (var button in new[] { backButton, backBackgroundButton, logInButton, fAQButton, aboutUsButton, supportButton,
                     cancelSubscriptionButton, couponButton, notificationSettings, shelterApplyButton, inviteFriend, soundButton })
        {
            // Removes listeners added by other code too, so anything attached to these buttons
            // from outside has to be attached again after each closing.
            button?.OnClick.RemoveAllListeners();
        }
        // The listener has just been removed with the rest, so Init must not try to remove it
        // again.
        m_inviteListener = null;
    }

    public void SoundMute()
    {
        // Setting, sound manager, glyph and flag change together; changing one elsewhere would
        // make the next toggle go the wrong way.
        GameSettings.IsMuted = true;
        SoundManager.instance?.Mute();
        if (sound != null && off != null) sound.Sprite = off;
        soundOn = false;
    }

    public void SoundUnmute()
    {
        GameSettings.IsMuted = false;
        SoundManager.instance?.Unmute();
        if (sound != null && on != null) sound.Sprite = on;
        soundOn = true;
    }

    public void ToggleSound()
    {
        if (soundOn) SoundMute();
        else SoundUnmute();
    }

    /// <summary>Opens the maker's contact page in the system browser.</summary>
    public void SupportButtonClick() => ExternalOpeners.Open(AppSettings.Current.contactUrl, AppSettings.Current.contactUrl);

    /// <summary>
    /// The address goes in twice: once to be opened, and once as the text the player can copy when
    /// the system cannot open it.
    /// </summary>
    private void ShelterApplyClick() => ExternalOpeners.Open(AppSettings.Current.sheltersUrl, AppSettings.Current.sheltersUrl);

    /// <summary>
    /// Deactivating the owner also brings on OnDisable, which clears the listeners.
    /// </summary>
    private void Close() => Owner.SetActive(false);
    private void ToLogin() => menuToLoginButtonAction?.Invoke();
    private void ToFaq() => menuToFaqButtonAction?.Invoke();
    private void ToAboutUs() => menuToAboutUsButtonAction?.Invoke();
    private void ToCancelSubscription() => initCancelSubscriptionAction?.Invoke();
    private void ToNotificationSettings() => menuToNotificationsSettingsAction?.Invoke();
}
