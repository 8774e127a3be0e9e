/*
 * Drives the reward overlay by hand on a headless host, frame by frame, and compares what it shows
 * with what it counts and plays. Open builds the overlay on a canvas of its own, swaps its sound
 * output for a list and activates it. A test then starts one animation, steps the host and reads
 * the coins, texts and sounds. The waits are computed from the overlay's own timing fields, so
 * they follow a change of those durations.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The reward fly-in overlay on its own canvas, on the manual clock.</summary>
public sealed class FoodWinTweenTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_sounds = [];

    public void Dispose() => m_host.Dispose();

    private FoodWinTween Open(int maxCoins)
    {
        FoodWinTween? f = null;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            f = FoodWinTween.Build(canvas, maxCoins);
        });
        // The recorder goes in before the overlay is activated, so no sound from its first active
        // frame is missed.
        f!.playOneShot = m_sounds.Add;
        f.Owner.SetActive(true);
        return f;
    }

    /// <summary>
    /// The pool's coins are children of "Coins", and only the active ones are counted as being in
    /// the air.
    /// </summary>
    private int Flying(FoodWinTween f) => f.Owner.Find("Coins")!.Children.Count(c => c.ActiveSelf);

    [Theory]
    // pool, coins asked for -> steps run, whether some steps find the pool empty
    [InlineData(10, 30, 30, true)]
    [InlineData(24, 500, 200, false)]
    public void A_local_flight_takes_coins_only_from_the_pool_and_counts_each_arrival(int pool, int amount, int steps, bool someEmpty)
    {
        var f = Open(pool);

        f.CoinTweenTest(amount, FoodWinTween.EndPosition.bowl);
        var most = 0;
        // One step runs per appear interval, and 3 more seconds let the last coins land. The peak
        // is sampled after each frame, as a later check would miss it.
        for (var t = 0.0; t < steps * f.appear + 3; t += HeadlessHost.DefaultStep)
        {
            m_host.Step();
            most = Math.Max(most, Flying(f));
        }

        Assert.Equal($"{amount} Kibbles", f.winText.Text);
        Assert.Equal(steps, f.LastSteps);
        Assert.True(most <= pool, $"{most} coins flew at once from a pool of {pool}");
        // A step finding the pool empty shows nothing.
        if (someEmpty) Assert.True(f.LastShown < steps, $"{f.LastShown} of {steps} shown");
        // Arrivals are compared with the coins shown, not with the amount asked for: a step that
        // found no free coin must add neither a count nor a sound.
        Assert.Equal(f.LastShown, f.Coins);
        Assert.Equal(f.LastShown.ToString(System.Globalization.CultureInfo.InvariantCulture), f.coinUIText.Text);
        Assert.Equal(f.LastShown, m_sounds.Count(s => s == "medWin"));
        Assert.Equal(0, Flying(f));
    }

    [Fact]
    public void A_world_flight_sends_what_the_pool_holds_at_once_with_a_sound_for_each_of_its_coins()
    {
        var f = Open(10);

        f.Animate(new Vector3(0, -200, 0), 14);
        m_host.Step();
        // 14 are asked for and the pool holds 10, so 10 fly after a single frame, while the text
        // still names the full 14.
        Assert.Equal(10, Flying(f));
        m_host.StepSeconds(f.maxAnimDuration + 0.2);

        Assert.Equal(10, f.Coins);
        Assert.Equal(10, m_sounds.Count(s => s == "medWin"));
        Assert.Equal("14 Kibbles", f.winText.Text);
    }

    [Fact]
    public void The_count_down_flies_once_a_number_and_hides_the_overlay()
    {
        var f = Open(10);
        var shown = new List<string>();

        f.runAnimation(0.5f, 3);
        for (var t = 0.0; t < 2; t += HeadlessHost.DefaultStep)
        {
            // A number stays up for many frames, so it is noted only when it differs from the last
            // one noted.
            if (f.num.Owner.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != f.num.Text)) shown.Add(f.num.Text);
            m_host.Step();
        }

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(["smallWin", "smallWin", "smallWin"], m_sounds);
        Assert.False(f.Owner.ActiveSelf);
    }

    [Fact]
    public void The_food_shield_pops_up_with_its_title_then_flies_to_its_slot()
    {
        var f = Open(10);
        // The shield has to start from a hidden overlay, unlike the flights above.
        f.Owner.SetActive(false);

        f.FoodShield();
        m_host.StepSeconds(f.timeShieldPop + 0.1);
        Assert.True(f.blackBackGround.ActiveSelf);
        Assert.Equal(" FOOD SHIELD ", f.winShieldText.Text);
        Assert.Equal(3, f.shieldFood.LocalScale.X, 2);

        m_host.StepSeconds(f.timeShieldDelay + f.timeShieldGone + f.timeShieldGoToPlace + 0.2);
        Assert.False(f.blackBackGround.ActiveSelf);
        Assert.True(Vector3.Distance(f.shieldFood.LocalPosition, f.foodShieldTarget.LocalPosition) < 1);
        Assert.Equal(["medWin", "plop2"], m_sounds);
        m_host.StepSeconds(1.1);
        Assert.False(f.Owner.ActiveSelf);
    }
}
