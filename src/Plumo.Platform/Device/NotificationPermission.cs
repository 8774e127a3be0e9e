using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform;

/// <summary>The app's notification permission as the system reports it.</summary>
public enum NotificationPermissionStatus { NotDetermined = 0, Denied = 1, Authorized = 2, Provisional = 3 }

/// <summary>
/// The system's notification permission for this install (kept in the stored settings of the data folder), and
/// the system's request for it: a dialog drawn over the game with "Allow" and "Don't allow", answered by the player
/// or by code (<see cref="PermissionRequest.Pending"/>). Main thread only.
/// </summary>
public static class NotificationPermission
{
    /// <summary>Badge, sound and alert, the flags a request may name.</summary>
    [Flags]
    public enum Options { Badge = 1, Sound = 2, Alert = 4 }

    private const string StatusKey = "Platform.NotificationPermission";

    /// <summary>The current status, 0 to 3.</summary>
    public static NotificationPermissionStatus Status
    {
        get => (NotificationPermissionStatus)Math.Clamp(StoredSettings.GetInt(StatusKey), 0, 3);
        set
        {
            StoredSettings.SetInt(StatusKey, (int)value);
            StoredSettings.Save();
        }
    }

    /// <summary>True when the system shows this app's notifications (authorized or provisional).</summary>
    public static bool Shows => Status is NotificationPermissionStatus.Authorized or NotificationPermissionStatus.Provisional;

    /// <summary>Answers with the app's notification settings on the next frame, as the system does.</summary>
    public static void GetNotificationSettings(Action<NotificationPermissionStatus> callback)
    {
        var status = Status;
        MainThread.Post(() => callback(status));
    }

    /// <summary>
    /// Asks the player, unless the permission is already granted; the answer (2 for "Allow", 1 for "Don't allow")
    /// is stored and handed to <paramref name="callback"/>.
    /// </summary>
    public static void RequestPermission(Options options, Action<NotificationPermissionStatus> callback)
    {
        MainThread.Assert("Requesting the notification permission");
        if (Shows || (options & Options.Alert) == 0)
        {
            GetNotificationSettings(callback);
            return;
        }
        var request = PermissionRequest.Ask();
        request.Answer.ContinueWith(t => MainThread.Post(() =>
        {
            Status = t.Result ? NotificationPermissionStatus.Authorized : NotificationPermissionStatus.Denied;
            callback(Status);
        }), TaskScheduler.Default);
    }
}

/// <summary>The permission question now on screen. Main thread only.</summary>
public sealed class PermissionRequest
{
    public const string AllowText = "Allow";
    public const string DenyText = "Don't allow";
    public const string Question = "Allow Plumo to send you notifications?";

    private readonly TaskCompletionSource<bool> m_answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private PermissionRequest() { }

    public static PermissionRequest? Pending { get; private set; }

    /// <summary>True for "Allow", false for "Don't allow" (or the dialog taken away).</summary>
    public Task<bool> Answer => m_answer.Task;

    public void Allow() => Settle(true);

    public void Deny() => Settle(false);

    internal static PermissionRequest Ask()
    {
        Pending?.Deny();
        var request = new PermissionRequest();
        Pending = request;
        PermissionDialog.Show(request);
        return request;
    }

    private void Settle(bool allowed)
    {
        if (!m_answer.TrySetResult(allowed)) return;
        if (Pending == this) Pending = null;
    }
}

/// <summary>The system's permission dialog: a bell, the question, and two stacked buttons.</summary>
internal sealed class PermissionDialog : Component
{
    private PermissionRequest? m_request;

    public static void Show(PermissionRequest request)
    {
        var root = SystemLook.Overlay("NotificationPermission", 30000);
        root.AddComponent<PermissionDialog>().m_request = request;
        var dimmer = SystemLook.Node("Dimmer", root);
        dimmer.Stretch();
        dimmer.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);

        var card = SystemLook.Node("Card", root);
        card.SizeDelta = new Vector2(860, 700);
        SystemLook.Rounded(card.Owner, Vector4.One, 44);
        var badge = SystemLook.Node("Badge", card.Owner);
        badge.Anchor = new Vector2(0.5f, 1);
        badge.AnchoredPosition = new Vector2(0, -110);
        badge.SizeDelta = new Vector2(110, 110);
        var disc = badge.Owner.AddComponent<Image>();
        disc.Sprite = SystemLook.Circle;
        disc.Color = SystemLook.Blue;
        var bell = SystemLook.Node("Bell", badge.Owner);
        bell.SizeDelta = new Vector2(70, 70);
        var bellImage = bell.Owner.AddComponent<Image>();
        bellImage.Sprite = BellSprite();
        bellImage.RaycastTarget = false;

        var question = SystemLook.Text(card.Owner, PermissionRequest.Question, 44, SystemLook.Ink, Fonts.SemiBold);
        question.RectTransform.AnchorMin = new Vector2(0, 1);
        question.RectTransform.AnchorMax = Vector2.One;
        question.RectTransform.OffsetMin = new Vector2(70, -360);
        question.RectTransform.OffsetMax = new Vector2(-70, -190);

        var allow = SystemLook.Button(card.Owner, PermissionRequest.AllowText, SystemLook.Blue, Vector4.One, new Vector2(720, 104), request.Allow);
        allow.RectTransform.Anchor = new Vector2(0.5f, 0);
        allow.RectTransform.AnchoredPosition = new Vector2(0, 200);
        var deny = SystemLook.Button(card.Owner, PermissionRequest.DenyText, SystemLook.Pale, SystemLook.Blue, new Vector2(720, 104), request.Deny);
        deny.RectTransform.Anchor = new Vector2(0.5f, 0);
        deny.RectTransform.AnchoredPosition = new Vector2(0, 80);

        request.Answer.ContinueWith(_ => MainThread.Post(() =>
        {
            if (!root.IsDestroyed) root.Destroy();
        }), TaskScheduler.Default);
    }

    // A reload or a shutdown that takes the dialog away counts as a refusal.
    protected override void OnDestroy() => m_request?.Deny();

    internal static Sprite BellSprite()
    {
        var c = new VectorCanvas(128, 128, 100);
        c.Fill(new VectorPath().MoveTo(50, 12).CubicTo(30, 12, 24, 30, 24, 46).LineTo(24, 64).LineTo(14, 76).LineTo(86, 76)
            .LineTo(76, 64).LineTo(76, 46).CubicTo(76, 30, 70, 12, 50, 12).Close(), Vector4.One);
        c.FillCircle(50, 84, 9, Vector4.One);
        return c.ToSprite("system-bell");
    }
}
