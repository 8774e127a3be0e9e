using Plumo.Engine;

/// <summary>
/// The session's values in the stored-settings file, which only the player can read (mode 0600). The desktop has no
/// separate credential vault, so the access token lives there too and is never logged.
/// </summary>
public sealed class StoredSettingsSessionStore : ISessionStore
{
    public string? Read(string key) => StoredSettings.HasKey(key) ? StoredSettings.GetString(key) : null;

    public void Write(string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) StoredSettings.DeleteKey(key);
        else StoredSettings.SetString(key, value);
    }

    public void Flush() => StoredSettings.Save();
}
