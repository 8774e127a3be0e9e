/// <summary>What every auth path answers: the account, its new bearer token and the hosted-services custom token.</summary>
public sealed class AuthResponse
{
    public string? userId { get; set; }
    public string? accessToken { get; set; }

    /// <summary>May be absent or empty; then the hosted sign-in is skipped.</summary>
    public string? customToken { get; set; }
}

/// <summary>The backend session opened by a finalisation.</summary>
public sealed class CreateSessionResponse
{
    public string? sessionId { get; set; }
}

/// <summary>The sign-in providers linked to the account, as the backend spells them.</summary>
public sealed class ProvidersResponse
{
    public string[]? providers { get; set; }
}
