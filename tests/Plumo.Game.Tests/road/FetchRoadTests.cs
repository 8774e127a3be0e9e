using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.Rules;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest on the served values, which switch the selector and fetch on: a mini-game tile opens the selector, its fetch tile the
/// field, and five throws dragged back from the ball and let go end on the main game again, with every prize the
/// targets paid saved into the box.
/// </summary>
public sealed class FetchRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        foreach (var key in new[] { "MiniGameSessions", MiniGameSelectorPage.MiniGameKibblesEarnedKey }) StoredSettings.DeleteKey(key);
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private double BackendKibbles()
    {
        var pet = Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Session.UserID!, DataBaseRef.MainGameData!.animalID)!.Data;
        return (double)pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"]!;
    }

    [Fact]
    public void Fetch_from_the_selector_plays_five_dragged_throws_and_goes_back_to_the_main_game()
    {
        StoredSettings.DeleteKey(MiniGameSelectorPage.MiniGameKibblesEarnedKey);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, page) = Host.NewGuestOpensFirstDogsGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the new guest's rolls");

        Host.RollTo(page, [Waypoint.TileType.plumoGame], () => Host.WaitForWalkClosingExplainer(page));
        var selector = hub.miniGameSelectorPage!;
        Host.StepUntil(() => selector.IsActiveAndEnabled, what: "the selector");
        Host.Click(selector.fetchGameButton!);
        var game = hub.fetchGame!;
        var before = BackendKibbles();
        var ball = game.ball!;
        var booked = 0f;
        void Paid(float amount, FetchPrizeType type) => booked += type == FetchPrizeType.plumo ? 0 : amount;
        FetchController.OnAddScore += Paid;
        try
        {
            for (var thrown = 0; thrown < FetchField.MaxThrows; thrown++)
            {
                Host.StepUntil(() => ball.isReadyToShot, what: "the ball at the spawn point");
                var at = game.ScreenPointOf(ball.Transform.Position);
                Host.Pointer.Position = at;
                Host.Step();
                Host.Pointer.SetButton(MouseButton.Left, true);
                // Pulled straight back, a little further each throw, and a little to the side.
                for (var i = 1; i <= 6; i++)
                {
                    Host.Pointer.Position = at + new Vector2((thrown - 2) * 8 * i, (30 + 8 * thrown) * i);
                    Host.Step();
                }
                Host.Pointer.SetButton(MouseButton.Left, false);
                Host.Step();
                Assert.True(ball.isShoted || game.throwsLeft < FetchField.MaxThrows - thrown);
                Host.StepUntil(() => game.throwsLeft < FetchField.MaxThrows - thrown || !game.Owner.ActiveSelf, what: "the throw's end");
            }
        }
        finally
        {
            FetchController.OnAddScore -= Paid;
        }
        Host.StepUntil(() => !game.Owner.ActiveSelf, what: "the way back to the main game");
        Assert.True(page.IsActiveAndEnabled);
        Assert.Equal(booked, StoredSettings.GetFloat(MiniGameSelectorPage.MiniGameKibblesEarnedKey, 0));
        Host.StepUntil(() => BackendKibbles() >= before + booked, what: "the prizes in the box on the backend");
        Assert.Equal(before + booked, BackendKibbles(), 3);
        Assert.Empty(Errors.Lines);
    }
}
