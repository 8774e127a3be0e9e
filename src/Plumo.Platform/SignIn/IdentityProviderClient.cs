using Plumo.Engine;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.SignIn;

/// <summary>What the app asks of the provider's sign-in: its web client id and what the signed-in user must carry.</summary>
public sealed record IdentityProviderConfiguration
{
    public string WebClientId { get; init; } = "";
    public bool RequestEmail { get; init; }
    public bool RequestIdToken { get; init; }
    public bool RequestAuthCode { get; init; }
}

/// <summary>A user signed in at the provider.</summary>
public sealed record IdentityProviderUser(string DisplayName, string Email, string IdToken, string? AuthCode);

/// <summary>A sign-in that did not finish, with the provider's status.</summary>
public sealed class IdentityProviderException(int status, string message, Exception? inner = null) : Exception(message, inner)
{
    public const int NetworkError = 7;
    public const int InternalError = 8;
    public const int DeveloperError = 10;
    public const int Interrupted = 14;
    public const int Canceled = 16;

    public int Status { get; } = status;

    /// <summary>The status's symbolic name.</summary>
    public string StatusName => Status switch
    {
        NetworkError => "NETWORK_ERROR",
        InternalError => "INTERNAL_ERROR",
        DeveloperError => "DEVELOPER_ERROR",
        Interrupted => "INTERRUPTED",
        Canceled => "CANCELED",
        _ => "ERROR_" + Status.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// The stand-in for the other provider's sign-in: <see cref="SignIn"/> shows the provider's consent question in
/// the window and, once the player agrees, hands back a user whose identity token the backend's auth paths accept.
/// Main thread only; the task resumes there.
/// </summary>
public sealed class IdentityProviderClient
{
    private IdentityProviderClient() { }

    public static IdentityProviderClient DefaultInstance { get; } = new();

    /// <summary>Set once by the app before the first sign-in.</summary>
    public static IdentityProviderConfiguration? Configuration { get; set; }

    /// <summary>Where the provider's tokens come from: the hosted-services emulator's address.</summary>
    public string? EndpointUrl { get; set; }

    /// <summary>The provider account of this device.</summary>
    public ProviderAccount DeviceAccount { get; set; } = ProviderAccount.Default;

    /// <summary>
    /// The interactive sign-in. Fails with <see cref="IdentityProviderException"/>: status
    /// <see cref="IdentityProviderException.Canceled"/> when the player cancels, another status when it cannot finish.
    /// </summary>
    public async Task<IdentityProviderUser> SignIn()
    {
        var configuration = Configuration ?? throw new IdentityProviderException(IdentityProviderException.DeveloperError,
            "The sign-in has no configuration.");
        string? token;
        try
        {
            token = await ProviderConsent.RunAsync("google", "Google", "Plumo would like to see your name and e-mail address.",
                DeviceAccount, EndpointUrl, CancellationToken.None);
        }
        catch (HostedServiceException e)
        {
            throw new IdentityProviderException(e.IsNetworkError ? IdentityProviderException.NetworkError : IdentityProviderException.InternalError,
                "The sign-in could not finish.", e);
        }
        if (token == null) throw new IdentityProviderException(IdentityProviderException.Canceled, "The sign-in was cancelled.");
        return new IdentityProviderUser(DeviceAccount.Name, configuration.RequestEmail ? DeviceAccount.Email : "",
            configuration.RequestIdToken ? token : "", configuration.RequestAuthCode ? token : null);
    }
}
