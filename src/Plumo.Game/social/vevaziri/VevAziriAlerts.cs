using Newtonsoft.Json;
using Plumo.Platform.Rest;

namespace VevAziri;

/// <summary>
/// How the team handlers turn a failed call into what the player sees: every failure goes to the error sink; a
/// refusal or a network failure also shows a one-button alert with the backend's message, or a plain one when the
/// reply holds no readable error. A reply that came but did not read shows nothing. Main thread.
/// </summary>
public static class VevAziriAlerts
{
    public const string OkText = "Ok";
    public const string GenericMessage = "Something went wrong. Please try again.";

    /// <summary>The backend's error record in the request error's reply, or none when the reply holds none.</summary>
    public static ErrorResponse? ErrorOf(RequestError error)
    {
        if (string.IsNullOrWhiteSpace(error.ResponseText)) return null;
        try
        {
            return JsonConvert.DeserializeObject<ErrorResponse>(error.ResponseText, ModelJson.Default);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The request error of a failed call that reached the backend or the network; a reply that did not read is none.</summary>
    public static RequestError? RequestErrorOf(Exception error) => error is RequestError request and not ReplyFormatError ? request : null;

    public static string MessageOf(RequestError error) => ErrorOf(error)?.Message is { Length: > 0 } message ? message : GenericMessage;

    /// <summary>Reports the failure and, for a request error, shows the alert and waits until the player closes it.</summary>
    public static async Task ReportAndShow(Exception error, AlertDialog? dialog, string title)
    {
        Utility.LogAndReport(error);
        if (RequestErrorOf(error) is { } request) await Show(dialog, title, MessageOf(request));
    }

    public static async Task Show(AlertDialog? dialog, string title, string message)
    {
        if (dialog != null && Plumo.Engine.Component.IsAlive(dialog)) await dialog.ShowAlert(title, message, OkText);
    }
}
