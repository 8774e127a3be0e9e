// The intro screen's start button and the closure screen's button, as the main game's shower waits for them.
public partial class IntroClosurePage
{
    /// <summary>The intro screen's start button was pressed, with the page that shows it (none when the hub started the game itself).</summary>
    public static event Action<Plumo.Engine.Component?>? startGameButtonAction;

    internal static void RaiseStartGameButton(Plumo.Engine.Component? page) => startGameButtonAction?.Invoke(page);

    /// <summary>The closure screen's button was pressed (none when the hub closed the game itself).</summary>
    public static event Action<Plumo.Engine.Component?>? closureButtonAction;

    internal static void RaiseClosureButton(Plumo.Engine.Component? page) => closureButtonAction?.Invoke(page);
}
