using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>One question of a feedback set, as the remote configuration lists it, and the player's answer to it.</summary>
public sealed class FeedbackQuestion
{
    public string? question;
    public bool isStarQuestion;

    public string? additionalInfo;
    public int rating = -1;
    public string? feedback;

    public string? questionText;
    public DateTime timeStamp;
    public string? uid;

    /// <summary>The remote key of each questionnaire; "Feedback_Questions" for the general one and any other.</summary>
    public static string KeyOf(FeedbackType type) => type switch
    {
        FeedbackType.purchase => "Purchase_Questions",
        FeedbackType.rateUs => "RateUs_Questions",
        FeedbackType.cancelledSubscription => "Subscription_Cancelled_Questions",
        FeedbackType.test => "Test_Question",
        _ => "Feedback_Questions",
    };

    /// <summary>
    /// The questions of a key's value: none for an empty value, an empty list or a list without questions; a value
    /// that is not a JSON array of questions is reported and gives none.
    /// </summary>
    public static List<FeedbackQuestion> Read(string key, string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return [];
        try
        {
            if (JToken.Parse(json) is not JArray items || items.Any(i => i.Type != JTokenType.Object))
            {
                throw new JsonSerializationException("not an array of questions");
            }
            return items.ToObject<List<FeedbackQuestion>>() ?? [];
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(new FormatException($"Remote key \"{key}\" cannot be read: {e.Message}", e));
            return [];
        }
    }

    /// <summary>The purchase questionnaire's note of a cancelled card purchase.</summary>
    public static string PurchaseInfo(bool remoteFoster, bool lostDog, bool trial, string? mealName) =>
        string.Format(CultureInfo.InvariantCulture, HelpTexts.PurchaseInfoFormat, remoteFoster, lostDog, trial, mealName);
}
