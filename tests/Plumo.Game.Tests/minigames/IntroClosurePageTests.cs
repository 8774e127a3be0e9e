/*
 * Opens the intro and closure pages through the hub without playing a game, and checks the prize,
 * health, bond and shield they show. OpenFrame sets the multiplier, the bond and the health per
 * kibble and then opens the intro; each test goes on to the closure or sets the shield's look.
 * Those settings are shared state that the pages read, so they have to be in place before the
 * transition. Several values change while the closure is open, which is why the tests wait for the
 * later ones.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>The frame's intro and closure as the hub opens them, with the roll multiplier and the dog's bond as they stand.</summary>
public sealed class IntroClosurePageTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    /// <summary>
    /// The static value as it stood before the test; OpenFrame overwrites it and Dispose puts it
    /// back for the tests that follow.
    /// </summary>
    private readonly float m_healthPerKibble = HealthManager.fixKibblesNum;

    public override void Dispose()
    {
        HealthManager.fixKibblesNum = m_healthPerKibble;
        base.Dispose();
    }

    private BondUnit Discipline => MainGamePage.CurrentPet()!.bondData!.discipline;

    private void OpenFrame(int multiplier, float discipline = 20, bool bond = true)
    {
        OpenGame();
        WaitForRewardedAd();
        RemoteConfig.DogBondEnabled = bond;
        RemoteConfig.BondAchievementsConfig = new BondAchievements { disciplineEXP = 5 };
        Discipline.level = discipline;
        BoardGameManager.CurrentMultiplierValue = multiplier;
        // Each kibble is worth 0.65% health, so 20 kibbles show +13%.
        HealthManager.fixKibblesNum = 0.65f;
        Hub.ToIntroTransition(MiniGameTexts.Minigame, MiniGameTexts.AmongTheImages, MiniGameTexts.FindTheDogName, DogStats.discipline,
            MiniGameType.findTheDog, 5, false);
    }

    /// <summary>
    /// The button and the "or" beside it must both be visible; one without the other doesn't count
    /// as an offer.
    /// </summary>
    private bool Offered => Frame.doubleItButton!.Owner.ActiveInHierarchy && Frame.txtOr!.Owner.ActiveInHierarchy;

    /// <summary>
    /// Health is the kibbles times 0.65, held at 100: 60 gives 39, while 200 would give 130 and
    /// shows 100. With a multiplier of 3, the 20 kibbles first appear as they are and then become
    /// 60. The video is offered only in the rows with multiplier 1.
    /// </summary>
    [Theory]
    // multiplier, kibbles -> kibbles and health shown at first, then after the multiplier, and whether the video is offered
    [InlineData(1, 20, "20", "+13%", "20", "+13%", true)]
    [InlineData(3, 20, "20", "+13%", "60", "+39%", false)]
    [InlineData(1, 200, "200", "+100%", "200", "+100%", true)]
    [InlineData(2, 200, "200", "+100%", "400", "+100%", false)]
    public void The_closure_shows_the_prize_and_health_then_multiplies_them_and_offers_the_video_without_a_multiplier(
        int m, int kibbles, string k0, string h0, string k1, string h1, bool offer)
    {
        OpenFrame(m);
        Assert.Equal("+" + 5 * m + "%", Text(Frame.bondIncreaseText));
        Hub.ToClosureTransition(kibbles, true);
        Assert.Equal((k0, h0, MiniGameTexts.GoodJob), (Text(Frame.kibblesScoreText), Text(Frame.healthText), Text(Frame.closureSubHeader)));
        Assert.Equal(offer, Offered);
        if (m >= 2)
        {
            // The bond first shows the unmultiplied gain.
            Assert.Equal("+5%", Text(Frame.bondClosureIncreaseText));
            Host.StepUntil(() => Frame.multiplierParent!.Transform.LocalScale.X > 0.99f, what: "the multiplier badge");
            Assert.Equal("x" + m, Text(Frame.multiplierValue));
        }
        else Assert.False(Frame.multiplierParent!.ActiveSelf);
        // At multiplier 1 the texts already match and the wait ends at once; otherwise it lasts
        // until the multiplied numbers replace the first ones.
        Host.StepUntil(() => Text(Frame.kibblesScoreText) == k1 && Text(Frame.healthText) == h1, what: "the multiplied prize");
        Assert.Equal("+" + 5 * m + "%", Text(Frame.bondClosureIncreaseText));
        // The discipline starts at 20 and gains 5 for each step of the multiplier, so 3 brings it
        // to 35.
        Assert.Equal(20 + 5 * m, Discipline.level);
    }

    [Fact]
    public void A_bond_that_passes_100_shows_max_in_gold_and_still_offers_the_video_at_multiplier_1()
    {
        // 98 and the gain of 5 make 103, past the limit, so the page shows the word for the
        // maximum in place of a percentage.
        OpenFrame(1, discipline: 98);
        Hub.ToClosureTransition(10, false);
        Assert.Equal((MiniGameTexts.Max, MiniGameTexts.TryAgain), (Text(Frame.bondClosureIncreaseText), Text(Frame.closureSubHeader)));
        Assert.Equal(Theme.Colors.GoldDark, Frame.bondClosureIncreaseText!.Color);
        Assert.False(Frame.closureBond!.Present.ActiveSelf);
        Assert.True(Discipline.level >= 100);
        Assert.True(Offered);
    }

    [Fact]
    public void A_shield_the_game_left_as_it_was_shows_its_value_after_a_moment_without_sparkles()
    {
        OpenFrame(1, bond: false);
        var shield = MainGamePage.CurrentPet()!.bondData!.GetShieldPercentage();
        Hub.ToClosureTransition(10, true);
        Host.StepUntil(() => Frame.closureShieldParent!.ActiveSelf && Math.Abs(Frame.closureShieldSlider!.FillAmount - shield / 100f) < 1e-4f,
            what: "the shield's value");
        Assert.False(Frame.shieldGoldParticles!.ActiveSelf);
        Assert.False(Frame.dogBondClosurePanel!.ActiveSelf);
        // With the bond switched off the game adds no discipline, so the level stays at its
        // starting 20 and the shield has nothing to climb to.
        Assert.Equal(20, Discipline.level);
    }

    [Fact]
    public void A_shield_raised_to_100_climbs_and_sparkles()
    {
        // 96 and the gain of 5 pass 100, and the other two bond values are set to 100 below, so
        // the closure is what fills the shield.
        OpenFrame(1, discipline: 96);
        var bond = MainGamePage.CurrentPet()!.bondData!;
        bond.trust.level = bond.wellBeing.level = 100;
        Hub.ToClosureTransition(10, true);
        Host.StepUntil(() => Frame.shieldGoldParticles!.ActiveSelf, what: "the full shield's sparkles");
        Assert.Equal(1f, Frame.closureShieldSlider!.FillAmount, 3);
    }

    /// <summary>
    /// Six closed boxes still give tier 2 and the seventh gives tier 3, so those two rows hold the
    /// last limit from both sides.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    public void The_shield_takes_the_look_of_the_dogs_closed_boxes(int deliveries, int tier)
    {
        OpenFrame(1);
        // One call has to change the shield on both pages, since the intro and the closure each
        // have their own image.
        Frame.SetShieldTierColor(deliveries);
        Assert.Same(ShieldSprites.Tier(tier), Frame.introShieldImage!.Sprite);
        Assert.Same(ShieldSprites.Tier(tier), Frame.closureShieldImage!.Sprite);
    }
}
