// The intro screen's start button, as the main game's shower waits for it.
public partial class IntroClosurePage
{
    /// <summary>The intro screen's start button was pressed, with the page that shows it (none when the hub started the game itself).</summary>
    public static event Action<Plumo.Engine.Component?>? startGameButtonAction;

    internal static void RaiseStartGameButton(Plumo.Engine.Component? page) => startGameButtonAction?.Invoke(page);
}
