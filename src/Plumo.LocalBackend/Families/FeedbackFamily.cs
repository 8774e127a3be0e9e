/*
 * Takes two kinds of feedback from signed-in callers and adds them to the document store. Both
 * handlers check the body first, copy only the known members into a new object, pass it through
 * Stamped for the caller's id and the server's time, and then add it. A body that fails a check is
 * refused with 400 before anything is stored.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>The player's feedback answers and cancellation texts, each kept as a backend-only document.</summary>
public sealed class FeedbackFamily : IBackendFamily
{
    public const string FeedbackCollection = "users_feedback";
    public const string CancellationCollection = "users_cancellation_feedback";
    public const int MaxSubmissions = 50;
    public const int MaxText = 4000;

    public void Map(IEndpointRouteBuilder routes)
    {
        var feedback = routes.MapGroup("/rest/feedback").RequireCaller();

        feedback.MapPost("/user-submissions", PostUserSubmissions);

        feedback.MapPost("/cancellation", PostCancellation);
    }

    private static async Task<IResult> PostUserSubmissions(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var body = await PlayerDocument.ReadArrayAsync(c);
        if (body is not { Count: > 0 and <= MaxSubmissions } answers) throw ApiException.BadRequest("One to 50 answers.");
        // The lambda throws on the first bad answer, and ToList runs it over the whole list before
        // the loop below adds anything. Left lazy, a list with a bad third answer would store two
        // and then fail. Optional texts that are missing are kept as JSON null.
        var kept = answers.Select(a => a is JObject answer && Text(answer["question"], false) && answer["rating"]?.Type == JTokenType.Integer &&
                                       Text(answer["additionalInfo"], true) && Text(answer["feedback"], true)
            ? new JObject
            {
                ["question"] = answer["question"], ["rating"] = answer["rating"],
                ["additionalInfo"] = answer["additionalInfo"], ["feedback"] = answer["feedback"],
            }
            : throw ApiException.BadRequest("An answer is {question, rating, additionalInfo, feedback}.")).ToList();
        foreach (var answer in kept) documents.Add(FeedbackCollection, Stamped(answer, c, time));
        return Results.Ok();
    }

    private static async Task<IResult> PostCancellation(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        if (!Text(body["feedback"], false)) throw ApiException.BadRequest("The feedback text is missing.");
        documents.Add(CancellationCollection, Stamped(new JObject { ["feedback"] = body["feedback"] }, c, time));
        return Results.Ok();
    }

    /// <summary>
    /// Changes the entry it is given and returns that same object, so callers pass one they have
    /// just built. The user id comes from the request's caller, not from the body.
    /// </summary>
    private static JObject Stamped(JObject entry, HttpContext c, TimeProvider time)
    {
        entry["uid"] = c.Caller().UserId;
        entry["submittedAt"] = DocumentValues.Timestamp(time.GetUtcNow());
        return entry;
    }

    /// <summary>
    /// Absent and JSON null count alike and pass only when optional, as does an empty string. Other
    /// JSON types fail either way. A text of exactly MaxText characters passes.
    /// </summary>
    private static bool Text(JToken? value, bool optional) => value switch
    {
        JValue { Type: JTokenType.String } text => ((string)text!).Length <= MaxText && (optional || ((string)text!).Length > 0),
        null or { Type: JTokenType.Null } => optional,
        _ => false,
    };
}
