using Plumo.Engine;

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

/// <summary>
/// What the profile page needs of its neighbours that it does not own: the app's fallback dog photo. The hub binds
/// <see cref="FallbackPetPhoto"/> to its own picture; until then a paw stands in.
/// </summary>
public static class ProfileNeighbours
{
    public static Func<Sprite?> FallbackPetPhoto { get; set; } = () => Icons.Get(IconKind.Paw);
}
