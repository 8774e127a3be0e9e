using Plumo.Engine;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Which scene a gallery page is drawn in.</summary>
public enum GalleryScene
{
    /// <summary>The game's own scene (<see cref="GameScene.Build"/>) for a fresh player seeded on the local backend.</summary>
    Game,

    /// <summary>The widget sheet with the app shell over it; no backend, no player.</summary>
    Sheet,
}

/// <summary>
/// Registers a page with the page gallery: a static method taking a <see cref="GalleryContext"/> that opens the
/// page once the scene is ready. The gallery keeps the picture as artifacts/pages/NAME.png.
/// <code>[GalleryPage("menu")] public static void Menu(GalleryContext g) => g.Hub.MyDogsToMenu();</code>
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GalleryPageAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>
    /// Game seconds between the page being ready and taking the picture (for its animations to settle), stepped a
    /// frame at a time however fast the machine draws.
    /// </summary>
    public float Seconds { get; init; } = 1f;

    public GalleryScene Scene { get; init; } = GalleryScene.Game;

    /// <summary>The world's dogs the page's player has in care, added through the backend before the scene is built.</summary>
    public int[] Dogs { get; init; } = [];

    /// <summary>Boxes already delivered to the first of <see cref="Dogs"/>, counted on the player's record too.</summary>
    public int DeliveredBoxes { get; init; }

    /// <summary>The player's roll count on the backend before the scene is built.</summary>
    public int RollsSum { get; init; }

    /// <summary>Whether the player is past the home screen's first-visit tutorial.</summary>
    public bool HomeTutorialDone { get; init; }
}

/// <summary>What a gallery page gets: the scene's hub and shell, the backend and the page's fresh player.</summary>
public sealed class GalleryContext
{
    internal GalleryContext(AppShell shell, AppUI? hub, LocalBackendHost? backend, string? userId)
    {
        Shell = shell;
        m_hub = hub;
        Backend = backend;
        UserId = userId;
    }

    private readonly AppUI? m_hub;

    public AppShell Shell { get; }

    /// <summary>The navigation hub of a game scene, its records loaded and the welcome page still open.</summary>
    public AppUI Hub => m_hub ?? throw new InvalidOperationException("Sheet pages have no hub; register the page with Scene = GalleryScene.Game.");

    public LocalBackendHost? Backend { get; }

    public string? UserId { get; }

    /// <summary>
    /// An extra condition the page waits for after it opens (a fetch, a photo), checked once per frame before its
    /// seconds start; the picture fails when it is not met within the gallery's wait.
    /// </summary>
    public Func<bool>? ReadyWhen { get; set; }
}
