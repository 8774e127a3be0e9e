/*
 * Builds the connectivity monitor's object together with the popups it switches on and off. Create
 * makes the three popups first, then adds the component and hands them over. From there the
 * monitor's ping loop and event handlers decide what shows; the one action attached here is the
 * restart button's scene reload.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public partial class InternetConnection
{
    public const string NoInternetTitle = "No internet";
    public const string NoInternetText = "Plumo needs the internet to visit the shelters. We'll keep trying, your pups are waiting!";
    public const string SlowInternetText = "Slow connection… still fetching your pups";
    public const string ServerErrorTitle = "Our servers are napping";
    public const string ServerErrorText = "Something went wrong on our side. Please restart Plumo to try again.";
    public const string RestartText = "Restart";

    /// <summary>
    /// Builds the monitor under <paramref name="parent"/> with its three popups, hidden: no internet and server error
    /// block the screen (the server error's restart reloads the scene, which starts a new monitor); slow internet is
    /// a note near the bottom that lets presses through.
    /// </summary>
    public static InternetConnection Create(SceneObject parent, FirebaseErrorPopUp? firebaseErrorPopUp)
    {
        var holder = Widgets.Node("InternetConnection", parent);
        holder.Rect().Stretch();

        var slow = Widgets.Node("SlowInternetPopUp", holder, new Vector2(900, 120));
        slow.Rect().Anchor = new Vector2(0.5f, 0);
        slow.Rect().Pivot = new Vector2(0.5f, 0);
        slow.Rect().AnchoredPosition = new Vector2(0, 140);
        // A radius of 60, half the height, gives the note round ends. It takes no presses, so the
        // game beneath stays usable.
        Widgets.Rounded(slow, Theme.Colors.Ink.WithAlpha(0.88f), 60).RaycastTarget = false;
        var slowText = Widgets.Text(slow, SlowInternetText, Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.SemiBoldFont);
        slowText.RectTransform.Stretch(40, 0, 40, 0);
        slowText.Wrap = false;
        slow.SetActive(false);

        // Has no button to dismiss it: the monitor hides it when a later ping gets an answer from
        // the host.
        var noInternet = DialogView.Build(holder, "NoInternetPopUp", new Vector2(900, 700), NoInternetTitle, NoInternetText, buttonsHeight: 60);
        DialogView.Badge(noInternet, Theme.Colors.Sky, DialogGlyphs.NoSignal);
        Widgets.Text(noInternet.Buttons, "Reconnecting…", Theme.Type.Caption, Theme.Colors.Secondary, Theme.SemiBoldFont);
        // The button area holds a plain text here, and the layout group would otherwise arrange it
        // like a button.
        noInternet.Buttons.GetComponent<HorizontalLayoutGroup>()!.Enabled = false;

        var serverError = DialogView.Build(holder, "ServerErrorPopUp", new Vector2(900, 780), ServerErrorTitle, ServerErrorText);
        DialogView.Badge(serverError, Theme.Colors.Danger, DialogGlyphs.SleepingServer);
        // A reported server failure ends the ping loop for good, so this reload is how monitoring
        // starts afresh.
        DialogView.Primary(serverError, RestartText, 440).OnClick.AddListener(Scene.Reload);

        // Enabling the component only subscribes to events; the popups are used later, by the ping
        // loop and the handlers, so they can be assigned after it is added.
        var monitor = holder.AddComponent<InternetConnection>();
        monitor.noInternetPopUp = noInternet.Root;
        monitor.slowInternetPopUp = slow;
        monitor.serverErrorPopUp = serverError.Root;
        // Comes from the caller and may be null; a failed start of the hosted services then still
        // ends the monitoring, but shows nothing.
        monitor.firebaseErrorPopUp = firebaseErrorPopUp;
        return monitor;
    }
}
