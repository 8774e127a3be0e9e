/// <summary>
/// The backend environment of this build: it selects the backend host, the hosted-services app and bucket, and the
/// prefix of the session's stored keys. Shadows <see cref="System.Environment"/> in the game's code; qualify that one.
/// </summary>
public enum Environment
{
    Production = 0,
    Development = 1,
    Staging = 2,
}
