using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One personal message from the backend as the app keeps it (the id is its key).</summary>
public sealed class BackendMessage
{
    public bool seen { get; set; }
    public string? text { get; set; }
    public string? url { get; set; }
    public string? urlDescription { get; set; }
    public string? titleName { get; set; }
}

/// <summary>The player's messages by id, in the order of the backend's reply.</summary>
public sealed class BackendMessages
{
    private readonly List<string> m_order = new();
    private readonly Dictionary<string, BackendMessage> m_byId = new();

    public IReadOnlyDictionary<string, BackendMessage> messages => m_byId;
    public IReadOnlyList<string> Keys => m_order;
    public int Count => m_order.Count;

    /// <summary>Adds a message; a repeated id keeps its first place and takes the later text.</summary>
    public void Add(string id, BackendMessage message)
    {
        if (!m_byId.ContainsKey(id)) m_order.Add(id);
        m_byId[id] = message;
    }

    public static BackendMessages From(IEnumerable<EndPointManager.UserIndividualMessage> wire)
    {
        var result = new BackendMessages();
        foreach (var m in wire)
        {
            if (string.IsNullOrEmpty(m.id)) continue;
            result.Add(m.id, new BackendMessage { seen = m.seen, text = m.text, url = m.url, urlDescription = m.urlDescription, titleName = m.titleName });
        }
        return result;
    }
}

/// <summary>The player's unseen messages and marking them seen, one by one as they are shown.</summary>
public static class BackendMessagesManager
{
    /// <summary>The unseen messages; none when there are none or the fetch failed (reported).</summary>
    public static async Task<BackendMessages?> GetMessages(CancellationToken ct = default)
    {
        try
        {
            var reply = await EndPointManager.GetUnseenUserIndividualMessagesAsync(ct);
            if (reply is not { Count: > 0 }) return null;
            var messages = BackendMessages.From(reply);
            return messages.Count > 0 ? messages : null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    /// <summary>Marks the message with this id seen; a failure is reported.</summary>
    public static Task MarkSeenMessage(string key, CancellationToken ct = default) =>
        EndPointManager.UpdateUserIndividualMessageSeenStatusAsync(key, ct);

    /// <summary>Opens a message's link when it is a web, telephone or mail address; false for anything else.</summary>
    public static bool TryOpenLink(string? url)
    {
        if (SafeLink(url) is not { } safe) return false;
        Application.OpenUrl(safe);
        return true;
    }

    /// <summary>The link as an escaped absolute address of an allowed scheme; none otherwise.</summary>
    public static string? SafeLink(string? url) =>
        Plumo.Platform.Device.SystemBrowser.IsAllowed(url, out var uri) ? uri!.AbsoluteUri : null;
}

/// <summary>Shows the player's messages one at a time: title, text, "Next", and a link button when the message has one.</summary>
public sealed class BackendMessagesPage : Component
{
    private BackendMessages messages = new();
    private int currentMessageIndex;

    public Label? messageText { get; set; }
    public Button? nextMessageButton { get; set; }
    public Button? actionButton { get; set; }
    public Label? actionButtonText { get; set; }
    public List<Label> titleTexts { get; set; } = new();
    public Label? nextButtonText { get; set; }

    public void Init(BackendMessages value)
    {
        messages = value;
        actionButton?.Owner.SetActive(false);
        currentMessageIndex = 0;
        nextMessageButton?.OnClick.RemoveAllListeners();
        nextMessageButton?.OnClick.AddListener(ShowMessage);
        if (nextButtonText != null) nextButtonText.Text = MyDogsTexts.Next;
        ShowMessage();
    }

    protected override void OnDisable() => nextMessageButton?.OnClick.RemoveAllListeners();

    public void ShowMessage() => Utility.SafeFireAndForget(ShowMessageAsync(DestroyCancellationToken), DestroyCancellationToken);

    private async Task ShowMessageAsync(CancellationToken ct)
    {
        if (currentMessageIndex >= messages.Count) return;
        if (nextMessageButton != null) nextMessageButton.Interactable = false;
        var key = messages.Keys[currentMessageIndex++];
        var message = messages.messages[key];
        if (messageText != null) messageText.Text = message.text ?? "";
        foreach (var title in titleTexts) title.Text = message.titleName ?? "";
        var link = BackendMessagesManager.SafeLink(message.url);
        if (link == null || string.IsNullOrEmpty(message.urlDescription))
        {
            actionButton?.Owner.SetActive(false);
        }
        else if (actionButton != null)
        {
            actionButton.Owner.SetActive(true);
            if (actionButtonText != null) actionButtonText.Text = message.urlDescription;
            actionButton.OnClick.RemoveAllListeners();
            actionButton.OnClick.AddListener(() => BackendMessagesManager.TryOpenLink(link));
        }
        // Each shown message is marked on its own, so the ones not yet shown stay unseen if the app closes.
        await BackendMessagesManager.MarkSeenMessage(key, ct);
        ct.ThrowIfCancellationRequested();
        if (currentMessageIndex >= messages.Count && nextMessageButton != null)
        {
            nextMessageButton.OnClick.RemoveAllListeners();
            nextMessageButton.OnClick.AddListener(() => Owner.SetActive(false));
            if (nextButtonText != null) nextButtonText.Text = MyDogsTexts.Close;
        }
        if (nextMessageButton != null) nextMessageButton.Interactable = true;
    }

    /// <summary>The page under <paramref name="parent"/>, hidden until the home screen opens it.</summary>
    public static BackendMessagesPage Build(SceneObject parent)
    {
        var holder = Widgets.Node("BackendMessagesPage", parent);
        holder.Rect().Stretch();
        var parts = DialogView.Build(holder, "Dialog", new Vector2(1000, 1040), "", "");
        parts.Root.SetActive(true);
        DialogView.Badge(parts, Theme.Colors.Sky, Icons.Get(IconKind.Envelope));
        var action = DialogView.Secondary(parts, "", 450);
        var next = DialogView.Primary(parts, MyDogsTexts.Next, 400);
        var page = holder.AddComponent<BackendMessagesPage>();
        page.messageText = parts.Message;
        page.titleTexts.Add(parts.Title);
        page.nextMessageButton = next;
        page.nextButtonText = DialogView.CaptionOf(next);
        page.actionButton = action;
        page.actionButtonText = DialogView.CaptionOf(action);
        holder.SetActive(false);
        return page;
    }
}
