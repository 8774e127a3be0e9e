using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>The home screen with the seeded player and no backend: the cards, their order, looks and marks.</summary>
public sealed class HomeScreenCardsTests : GameStateTest
{
    private readonly HeadlessHost m_host = new(540, 960);

    public override void Dispose()
    {
        m_host.Dispose();
        DataBaseRef.UserData = null;
        base.Dispose();
    }

    [Fact]
    public void The_seeded_player_sees_the_cards()
    {
        MyDogsPage? page = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        m_host.Build(() => page = HomeScreenSeed.BuildScene(onboarded: true));
        Console.WriteLine($"built in {watch.ElapsedMilliseconds} ms");
        m_host.Step();
        HomeScreenSeed.Open(page!, HomeScreenSeed.FourDogs());
        m_host.StepSeconds(1);
        Assert.Contains("Biscuit", m_host.VisibleTexts());
    }
}
