using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.Game.Tests.State;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>
/// The Health Shield reveal on a dog's main game: set up for the dog as its page opens, shown the first time its
/// shield comes to 100 %, its flag kept in the player's progress store on the backend under the dog's own key.
/// </summary>
public sealed class ShieldTutorialPageTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private const int OtherDog = 100004;
    private const string Message = " got a Health Shield! It keeps the health bar full so you never lose your furry friend.";

    private ShieldTutorialPage Shield => Hub.shieldTutorialPage!;

    private static string KeyOf(int dog) => MainGamePage.trackingHeartKey + dog.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A bond whose shield is 100 % but for the discipline it is given.</summary>
    internal static JObject Bond(float discipline) => JObject.FromObject(new BondData
    {
        trust = new BondUnit { level = 100 }, wellBeing = new BondUnit { level = 100 }, discipline = new BondUnit { level = discipline },
    });

    /// <summary>The flag the backend's progress store holds under the key, if any.</summary>
    internal static bool? StoredFlag(LocalBackendFixture backend, string uid, string key) =>
        backend.Host.Documents.Get($"{ProgressStoreFamily.Collection}/{uid}")?.Data["values"] is JValue { Type: JTokenType.String } text
            ? (bool?)JObject.Parse((string)text!)[key]
            : null;

    private bool? StoredFlag(int dog) => StoredFlag(Backend, Uid, KeyOf(dog));

    private void OpenWithShield(float discipline)
    {
        OpenGame(pet: p => p["bondData"] = Bond(discipline));
        WaitForSetUp(Dog);
    }

    private void WaitForSetUp(int dog) =>
        Host.StepUntil(() => Shield.isAlreadyFetchedData && Shield.key == KeyOf(dog), what: "the reveal set up for the dog");

    // The dog's discipline comes to full, as a mini-game's closure sends it, and the shield is checked.
    private static void FillShieldAndCheck(ShieldTutorialPage shield)
    {
        FillShield();
        shield.ProcessShowHeartShieldTutorial();
    }

    private static void FillShield()
    {
        var bond = MainGamePage.CurrentPet()!.bondData!;
        bond.discipline.level = 100;
        MainGamePage.RaiseUpdateBondData(bond);
    }

    // The player opens the dog's profile book and goes back to the game.
    private void VisitProfileBook()
    {
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Road.RoadSteps.TapThroughTutorialOverlays(Host, Page);
        Host.Click(Page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "UserButton"));
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        CloseProfileBook();
    }

    private void WaitForClaim() =>
        Host.StepUntil(() => Shield.IsShowing() && Shield.claimHolder!.LocalScale.X > 0.99f, what: "the reveal's claim button");

    private int ProgressWrites(int mark) => RequestsSince(mark).Count(r => r.StartsWith("PUT /rest/users/local-storage", StringComparison.Ordinal));

    [Theory]
    [InlineData(100f, false)] // full already when the page opened: nothing is revealed
    [InlineData(98.5f, true)] // 99.5 % coming to 100 %
    public void The_reveal_plays_once_when_the_shield_comes_to_full_after_the_page_opened(float discipline, bool reveals)
    {
        OpenWithShield(discipline);
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = -1 };
        Host.StepUntil(Page.AutoRollTerms, what: "an automatic roll allowed");
        var mark = LogMark();

        FillShieldAndCheck(Shield);

        if (!reveals)
        {
            Host.StepSeconds(1);
            Assert.False(Shield.IsShowing());
            Assert.Equal(0, ProgressWrites(mark));
            Assert.Null(StoredFlag(Dog));
            return;
        }
        // The flag is on the backend before the reveal shows.
        Host.StepUntil(Shield.IsShowing, what: "the reveal");
        Assert.True(StoredFlag(Dog));
        WaitForClaim();
        var texts = Host.VisibleTexts();
        Assert.Contains(ShieldTutorialPage.HeaderText, texts);
        Assert.Contains(Page.mainGameData.name + Message, texts);
        // No automatic roll while the reveal is up.
        Assert.False(Page.AutoRollTerms());

        // The shield flies into the dog's heart once the player claims it.
        Host.ClickText(ShieldTutorialPage.ClaimText);
        Host.StepUntil(() => Shield.movingHeartparticles!.Alpha >= 1, what: "the shield at the heart");
        var heart = (RectTransform)Page.animalManager!.Care!.healthBar!.HeartUI!;
        Assert.True(Vector2.Distance(UiDriver.ScreenCenter(heart.Owner), UiDriver.ScreenCenter(Shield.shieldIcon!.Owner)) < 2,
            "the shield did not land on the heart");
        Host.StepUntil(() => !Shield.IsShowing(), what: "the reveal to close");
        Assert.True(Page.AutoRollTerms());

        // The same dog is not revealed again, nor asked to be.
        FillShieldAndCheck(Shield);
        Host.StepSeconds(1);
        Assert.False(Shield.IsShowing());
        Assert.Equal(1, ProgressWrites(mark));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void Two_checks_in_one_frame_reveal_once()
    {
        OpenWithShield(98.5f);
        var mark = LogMark();

        // Each reveal writes its flag first: one write is one reveal.
        FillShieldAndCheck(Shield);
        Shield.ProcessShowHeartShieldTutorial();

        WaitForClaim();
        Assert.Equal(1, ProgressWrites(mark));
    }

    [Fact]
    public void Claiming_raises_animation_done_once_and_drops_what_was_waiting_for_it()
    {
        OpenWithShield(98.5f);
        var done = 0;
        var callback = 0;
        Shield.animationDone += () => done++;
        FillShieldAndCheck(Shield);
        WaitForClaim();

        // A second tap on the way out changes nothing.
        Host.Click(Shield.btnClaim!);
        Shield.ClickClaim();
        Host.StepUntil(() => !Shield.IsShowing(), what: "the reveal to close");
        Assert.Equal(1, done);

        Shield.StartSequence("Rex", () => callback++);
        WaitForClaim();
        Host.Click(Shield.btnClaim!);
        Host.StepUntil(() => !Shield.IsShowing(), what: "the second reveal to close");
        Shield.StartSequence("Rex", null);
        WaitForClaim();
        Host.Click(Shield.btnClaim!);
        Host.StepUntil(() => !Shield.IsShowing(), what: "the third reveal to close");

        Assert.Equal((1, 1), (done, callback));
    }

    [Fact]
    public void Each_dog_has_its_own_key_and_its_own_reveal()
    {
        Adopt(Dog, OtherDog);
        ChangeStoredPet(Dog, p => p["bondData"] = Bond(98.5f));
        ChangeStoredPet(OtherDog, p => p["bondData"] = Bond(98.5f));
        StartHub();
        Hub.MyDogsToGame(Dog, null);
        WaitForSetUp(Dog);
        FillShieldAndCheck(Shield);
        WaitForClaim();
        Host.Click(Shield.btnClaim!);
        Host.StepUntil(() => !Shield.IsShowing(), what: "the first dog's reveal to close");
        Assert.Null(StoredFlag(OtherDog));

        Hub.MyDogsToGame(OtherDog, null);
        WaitForSetUp(OtherDog);
        Assert.False(Shield.isAlreadyShown);
        FillShield();
        // Back from the profile book, the game checks the shield.
        VisitProfileBook();
        WaitForClaim();

        Assert.Contains(MainGamePage.CurrentPet()!.localShelterData.name + Message, Host.VisibleTexts());
        Assert.Equal((true, true), (StoredFlag(Dog), StoredFlag(OtherDog)));
    }

    [Fact]
    public void New_game_data_taken_while_idle_checks_the_shield()
    {
        OpenWithShield(98.5f);
        FillShield();

        StoreNeighbours.UpdateMainGameDataAction!(Page.mainGameData);

        WaitForClaim();
        Assert.True(StoredFlag(Dog));
    }

    [Fact]
    public void A_failed_flag_write_plays_no_reveal_and_is_reported()
    {
        OpenWithShield(98.5f);
        FaultProbe.Fail("PUT", "/rest/users/local-storage", 500);

        FillShieldAndCheck(Shield);

        Host.StepUntil(() => Errors.Lines.Count > 0, what: "the failed write reported");
        Assert.False(Shield.IsShowing());
        Assert.Null(StoredFlag(Dog));
    }

    [Fact]
    public void A_name_with_tags_shows_as_written()
    {
        const string name = "<size=300><color=#FF0000>Rex</color>";
        OpenWithShield(98.5f);
        MainGamePage.CurrentPet()!.localShelterData.name = name;

        FillShieldAndCheck(Shield);
        WaitForClaim();

        Assert.Contains(name + Message, Host.VisibleTexts());
    }
}
