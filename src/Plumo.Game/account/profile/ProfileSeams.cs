/// <summary>The home screen's header, which shows the player's picture; the profile page reloads it after a change.</summary>
public interface IUserImageHeader
{
    /// <summary>Loads the player's picture again (or shows the nickname's first letter when there is none).</summary>
    void LoadUserImage();
}

/// <summary>The recap feed the profile page embeds; started each time the page is opened.</summary>
public interface IRecapFeed
{
    void Init();
}
