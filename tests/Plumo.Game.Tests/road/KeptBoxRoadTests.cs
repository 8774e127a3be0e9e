using System.Globalization;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// What the main game shows is what the backend keeps: a dog's box that ran ahead of the stored one is refused once,
/// the device takes the stored box back, shows it and says so once, and the next honest save is kept.
/// </summary>
public sealed class KeptBoxRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private static Box OpenBox() => MainGamePage.CurrentPet()!.boxes![^1];

    private void RollOnce()
    {
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked && !Page.screenBlocked, what: "the roll button free");
        Host.ClickText("ROLL");
        WaitForRollToEnd();
        Host.Await(EndPointManager.WritesSettledAsync());
    }

    [Fact]
    public void A_refused_save_takes_the_stored_box_back_once_and_the_next_honest_save_is_kept()
    {
        OpenGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 2, what: "the player's rolls");
        RollOnce();
        Assert.Equal(BackendOpenKibbles(), OpenBox().foodGrains, 3);

        // The device's box runs ahead of what the dog earned: the next booking's save carries the excess.
        MainGamePage.CurrentPet()!.boxes![^1].foodGrains += 150;
        Host.ClickText("ROLL");
        Host.StepUntil(() => Host.VisibleTexts().Contains(StoredDogRecovery.Header), what: "the note that the box was taken back");
        var stored = BackendOpenKibbles();
        Assert.Equal(stored, OpenBox().foodGrains, 3);
        Assert.Contains(Host.VisibleTexts(), t => t.StartsWith(((int)stored).ToString(CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal));
        Host.ClickText(StoredDogRecovery.Button);
        WaitForRollToEnd();
        Host.Await(EndPointManager.WritesSettledAsync());
        var refusals = Errors.Lines.Count(l => l.Contains("Error updating pet", StringComparison.Ordinal));

        // Honest rolls after it are kept: the screen and the backend agree, and nothing more is refused or said.
        RollOnce();
        RollOnce();
        Assert.Equal(BackendOpenKibbles(), OpenBox().foodGrains, 3);
        Assert.True(BackendOpenKibbles() >= stored);
        Assert.Equal(refusals, Errors.Lines.Count(l => l.Contains("Error updating pet", StringComparison.Ordinal)));
        Assert.DoesNotContain(StoredDogRecovery.Header, Host.VisibleTexts());
    }
}
