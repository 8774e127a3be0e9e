using Plumo.Platform.Hosted;

public enum CampaignEventType
{
    CAMPAIGN_STARTED = 0,
    CAMPAIGN_UPDATED = 1,
}

public enum CampaignType
{
    MAIN_BAR = 0,
    ROLLING_OFFER = 1,
}

/// <summary>
/// Turns the campaign channel's documents into the two program-wide campaign events, in the snapshot's order. It
/// keeps no state; listeners add and remove themselves. Main thread.
/// </summary>
public partial class CampaignEventManager
{
    public const string EventTypeField = "eventType";
    public const string CampaignTypeField = "campaignType";

    public static event Action<CampaignType>? OnCampaignStarted;
    public static event Action<CampaignType>? OnCampaignUpdated;

    public void HandleSnapshot(QuerySnapshot? snapshot)
    {
        if (snapshot == null) return;
        Utility.Log(nameof(CampaignEventManager), $"Received {snapshot.Count} campaign events.");
        foreach (var document in snapshot.Documents)
        {
            if (!TryParse<CampaignEventType>(document.GetValue(EventTypeField), out var eventType)) continue;
            HandleCampaignEvent(eventType, document);
        }
    }

    public void HandleCampaignEvent(CampaignEventType eventType, DocumentSnapshot document)
    {
        if (!TryParse<CampaignType>(document.GetValue(CampaignTypeField), out var campaignType)) return;
        switch (eventType)
        {
            case CampaignEventType.CAMPAIGN_UPDATED:
                OnCampaignUpdated?.Invoke(campaignType);
                break;
            case CampaignEventType.CAMPAIGN_STARTED:
                OnCampaignStarted?.Invoke(campaignType);
                break;
            default:
                Utility.LogWarning(nameof(CampaignEventManager), $"Unhandled event type: {eventType}");
                break;
        }
    }

    // The exact member name, or a decimal number taken as that value even when no member has it.
    private static bool TryParse<T>(object? value, out T result) where T : struct, Enum
    {
        result = default;
        return value is string text && text.Length > 0 && !text.Contains(',') && !char.IsWhiteSpace(text[0]) &&
               Enum.TryParse(text, ignoreCase: false, out result);
    }
}
