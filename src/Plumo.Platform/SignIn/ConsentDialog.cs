using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Hosted;
using static Plumo.Platform.SystemLook;

namespace Plumo.Platform.SignIn;

/// <summary>The account the player is signed in with at a provider on this device (the stand-in's device account).</summary>
public sealed record ProviderAccount(string Name, string Email)
{
    public static readonly ProviderAccount Default = new("Sam Rivera", "sam.rivera@example.com");
}

/// <summary>
/// One consent question of a provider on screen: the player continues with the device account or cancels.
/// Answered by the dialog's buttons, or by code (<see cref="Approve"/>, <see cref="Decline"/>), which is how
/// headless tests and tools answer it. Main thread only.
/// </summary>
public sealed class ConsentRequest
{
    private readonly TaskCompletionSource<bool> m_answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ConsentRequest(string providerName, ProviderAccount account, string purpose)
    {
        ProviderName = providerName;
        Account = account;
        Purpose = purpose;
    }

    /// <summary>The question now on screen, if any.</summary>
    public static ConsentRequest? Pending { get; private set; }

    /// <summary>Raised on the main thread when a question appears.</summary>
    public static event Action<ConsentRequest>? Shown;

    public string ProviderName { get; }
    public ProviderAccount Account { get; }
    public string Purpose { get; }

    /// <summary>True once the player agreed, false once they cancelled.</summary>
    public Task<bool> Answer => m_answer.Task;

    public void Approve() => Settle(true);

    public void Decline() => Settle(false);

    internal static ConsentRequest Ask(string providerName, ProviderAccount account, string purpose)
    {
        MainThread.Assert("Asking for a provider's consent");
        Pending?.Decline();
        var request = new ConsentRequest(providerName, account, purpose);
        Pending = request;
        ConsentDialog.Show(request);
        Shown?.Invoke(request);
        return request;
    }

    private void Settle(bool approved)
    {
        if (!m_answer.TrySetResult(approved)) return;
        if (Pending == this) Pending = null;
    }
}

/// <summary>
/// Asks the player on screen, then fetches the provider token that the backend's auth paths verify. Both provider
/// stand-ins go through here.
/// </summary>
internal static class ProviderConsent
{
    /// <summary>The token, or null when the player cancelled. Fails with <see cref="HostedServiceException"/> when unreachable.</summary>
    public static async Task<string?> RunAsync(string providerKey, string providerName, string purpose, ProviderAccount account,
        string? endpointUrl, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(endpointUrl)) throw new InvalidOperationException($"The {providerName} sign-in has no endpoint.");
        var request = ConsentRequest.Ask(providerName, account, purpose);
        if (!await request.Answer) return null;
        var reply = await new EmulatorChannel(endpointUrl).SendAsync(HttpMethod.Post, $"/identity/{providerKey}/consent",
            new JObject { ["email"] = account.Email, ["name"] = account.Name }, ct);
        return (string?)reply["token"] ?? throw new HostedServiceException($"The {providerName} sign-in gave no token.");
    }
}

/// <summary>The consent question drawn over everything: a provider card with the account and two buttons.</summary>
internal sealed class ConsentDialog : Component
{
    private static readonly Vector4 s_ink = SystemLook.Ink;
    private static readonly Vector4 s_soft = SystemLook.Soft;
    private static readonly Vector4 s_line = SystemLook.Line;
    private static readonly Vector4 s_blue = SystemLook.Blue;

    private ConsentRequest? m_request;

    public static void Show(ConsentRequest request)
    {
        var root = SceneObject.Create<RectTransform>("ProviderConsent");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 30000;
        var dialog = root.AddComponent<ConsentDialog>();
        dialog.m_request = request;
        dialog.Build(root, request);
        _ = request.Answer.ContinueWith(_ => MainThread.Post(() =>
        {
            if (!root.IsDestroyed) root.Destroy();
        }), TaskScheduler.Default);
    }

    // A reload or a shutdown that takes the dialog away counts as cancelling.
    protected override void OnDestroy() => m_request?.Decline();

    private void Build(SceneObject root, ConsentRequest request)
    {
        var dimmer = Node("Dimmer", root);
        dimmer.Stretch();
        dimmer.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);

        var card = Node("Card", root);
        card.SizeDelta = new Vector2(920, 960);
        Rounded(card.Owner, Vector4.One, 40);

        var badge = Node("Badge", card.Owner);
        badge.Anchor = new Vector2(0.5f, 1);
        badge.AnchoredPosition = new Vector2(0, -120);
        badge.SizeDelta = new Vector2(120, 120);
        var disc = badge.Owner.AddComponent<Image>();
        disc.Sprite = SystemLook.Circle;
        disc.Color = s_blue;
        Text(badge.Owner, request.ProviderName[..1], 64, Vector4.One, Fonts.Bold);

        Place(Text(card.Owner, "Sign in with " + request.ProviderName, 50, s_ink, Fonts.Bold), 250, 80);
        Place(Text(card.Owner, request.Purpose, 34, s_soft, Fonts.Regular), 340, 100);

        var account = Node("Account", card.Owner);
        account.AnchorMin = new Vector2(0, 1);
        account.AnchorMax = new Vector2(1, 1);
        account.OffsetMin = new Vector2(70, -620);
        account.OffsetMax = new Vector2(-70, -480);
        Rounded(account.Owner, s_line, 28);
        var inner = Node("Inner", account.Owner);
        inner.Stretch(3, 3, 3, 3);
        Rounded(inner.Owner, Vector4.One, 26);
        var avatar = Node("Avatar", inner.Owner);
        avatar.Anchor = new Vector2(0, 0.5f);
        avatar.AnchoredPosition = new Vector2(80, 0);
        avatar.SizeDelta = new Vector2(88, 88);
        var face = avatar.Owner.AddComponent<Image>();
        face.Sprite = SystemLook.Circle;
        face.Color = new Vector4(0.96f, 0.6f, 0.25f, 1f);
        Text(avatar.Owner, request.Account.Name.Length > 0 ? request.Account.Name[..1].ToUpperInvariant() : "?", 44, Vector4.One, Fonts.Bold);
        var name = Text(inner.Owner, request.Account.Name, 36, s_ink, Fonts.SemiBold, TextAlignment.BottomLeft);
        name.RectTransform.Stretch(150, 70, 30, 16);
        var mail = Text(inner.Owner, request.Account.Email, 30, s_soft, Fonts.Regular, TextAlignment.TopLeft);
        mail.RectTransform.Stretch(150, 16, 30, 72);
        mail.Overflow = TextOverflow.Ellipsis;

        var first = request.Account.Name.Split(' ', 2)[0];
        Button(card.Owner, "Continue as " + first, s_blue, Vector4.One, -720, request.Approve);
        Button(card.Owner, "Cancel", new Vector4(0.93f, 0.95f, 0.98f, 1f), s_blue, -850, request.Decline);
    }

    private static void Button(SceneObject parent, string text, Vector4 face, Vector4 ink, float y, Action onClick)
    {
        var rt = SystemLook.Button(parent, text, face, ink, new Vector2(780, 110), onClick).RectTransform;
        rt.Anchor = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    private static void Place(Label label, float fromTop, float height)
    {
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(60, -fromTop - height);
        rt.OffsetMax = new Vector2(-60, -fromTop);
    }
}
