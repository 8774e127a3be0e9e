using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Plumo.LocalBackend.Hosting;

/// <summary>The error body of every 4xx and 5xx reply.</summary>
public sealed record ApiError(
    [property: JsonProperty("errorCode")] int ErrorCode,
    [property: JsonProperty("message")] string Message,
    [property: JsonProperty("timestamp")] DateTime Timestamp,
    [property: JsonProperty("requestId")] string RequestId);

/// <summary>Thrown by a handler to answer with an <see cref="ApiError"/>; the code defaults to the status.</summary>
public sealed class ApiException(int status, string message, int? errorCode = null) : Exception(message)
{
    public int Status { get; } = status;
    public int ErrorCode { get; } = errorCode ?? status;

    public static ApiException BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);
    public static ApiException Forbidden(string message) => new(StatusCodes.Status403Forbidden, message);
    public static ApiException NotFound(string message) => new(StatusCodes.Status404NotFound, message);
}

/// <summary>Turns thrown errors and bare error statuses into <see cref="ApiError"/> bodies.</summary>
public sealed class ApiErrorMiddleware(RequestDelegate next, TimeProvider time, ILogger<ApiErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e) when (!context.Response.HasStarted)
        {
            // A refusal's reason is the backend's own text: logged beside the route, never the body (and not as a request line).
            if (e.Status == StatusCodes.Status409Conflict)
            {
                log.LogWarning("Refused on {Verb} {Route}: {Reason}", context.Request.Method, RequestLogMiddleware.RouteOf(context), e.Message);
            }
            await WriteAsync(context, e.Status, e.ErrorCode, e.Message);
            return;
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, e.StatusCode, e.StatusCode, "The request could not be read.");
            return;
        }
        catch (Exception e) when (IsMalformedValue(e) && !context.Response.HasStarted)
        {
            // A value of the body that does not convert to what the route reads is the sender's error, not ours.
            Log(context, LogLevel.Warning, e, StatusCodes.Status400BadRequest);
            await WriteAsync(context, 400, 400, "A value of the request is not of the kind expected.");
            return;
        }
        catch (Exception e)
        {
            // A client that went away hears nothing more.
            if (context.RequestAborted.IsCancellationRequested) return;
            Log(context, LogLevel.Error, e, StatusCodes.Status500InternalServerError);
            if (context.Response.HasStarted)
            {
                // Too late for an error reply: the broken connection tells the client, and the server's own log
                // never gets the exception (its message may quote the request).
                context.Abort();
                return;
            }
            await WriteAsync(context, 500, 500, "Internal server error.");
            return;
        }
        var status = context.Response.StatusCode;
        if (status >= 400 && !context.Response.HasStarted && context.Response.ContentLength is null or 0 &&
            context.Response.ContentType == null)
        {
            await WriteAsync(context, status, status, ReasonFor(status));
        }
    }

    // The type, the route and the status only: a conversion's or a parser's message may quote the request.
    private void Log(HttpContext context, LogLevel level, Exception e, int status) =>
        log.Log(level, "Unhandled {ErrorType} on {Method} {Route}: {Status}", e.GetType().Name, context.Request.Method,
            RequestLogMiddleware.RouteOf(context), status);

    // JSON and conversion errors of a body's values; Newtonsoft's own argument errors are its conversions too
    // (an object read as a number, say).
    private static bool IsMalformedValue(Exception e) =>
        e is JsonException or FormatException or OverflowException or InvalidCastException ||
        e is ArgumentException && e.TargetSite?.DeclaringType?.Assembly == typeof(JsonConvert).Assembly;

    private Task WriteAsync(HttpContext context, int status, int code, string message)
    {
        // A renewed token must reach the client even on an error reply, or the caller is locked out.
        var renewed = context.Response.Headers[Auth.CallerGuard.RenewedTokenHeader];
        context.Response.Clear();
        context.Response.StatusCode = status;
        if (renewed.Count > 0) context.Response.Headers[Auth.CallerGuard.RenewedTokenHeader] = renewed;
        if (context.Request.Method == HttpMethods.Head) return Task.CompletedTask;
        context.Response.ContentType = "application/json";
        var body = new ApiError(code, message, time.GetUtcNow().UtcDateTime, context.TraceIdentifier);
        return context.Response.WriteAsync(JsonConvert.SerializeObject(body));
    }

    private static string ReasonFor(int status) => status switch
    {
        401 => "Not signed in.",
        403 => "Not allowed.",
        404 => "Not found.",
        405 => "Method not allowed.",
        413 => "Too large.",
        _ => string.Create(CultureInfo.InvariantCulture, $"Error {status}."),
    };
}
