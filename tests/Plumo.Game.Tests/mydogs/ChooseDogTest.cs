using Plumo.Engine.Testing;
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The choose-dog page over the home screen in a headless scene with the app shell (its dialogs), the game state
/// and the served remote configuration, against the class's local backend. The home screen is bound as the game's
/// composition binds it. <see cref="ChooseDogToGame"/> stands in for the hub: it adds the dog through the game
/// state and, for a refusal at the dog limit, asks the page for its popup.
/// </summary>
public abstract class ChooseDogTest : StoreBackendTest
{
    protected ChooseDogTest(LocalBackendFixture backend) : base(backend)
    {
        ChooseDogNeighbours.Reset();
        ChooseDogNeighbours.Home = ChooseDogNeighbours.HomeOf(() => Home);
        BindRemoteConfig();
        Fetch();
        ServeLimits(8, 8);
        Host.Build(() =>
        {
            AppShell.Build(new SceneObject("App"));
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            Home = MyDogsPage.Build(canvas, Store);
            Page = MyDogsChooseDogPage.Build(canvas);
        });
        Host.Step();
    }

    protected MyDogsPage Home { get; private set; } = null!;
    protected MyDogsChooseDogPage Page { get; private set; } = null!;
    protected List<(string PetId, string OrgId, bool Counted)> Picks { get; } = new();
    protected int AddedDogs { get; private set; }
    protected int SharedMealShops { get; private set; }
    protected int RefusalPopups { get; private set; }

    public override void Dispose()
    {
        ChooseDogNeighbours.Reset();
        FaultProbe.Clear();
        base.Dispose();
    }

    protected void ServeLimits(int withoutShield, int overall) => ServeDogLimits(withoutShield, overall);

    /// <summary>The player cares for these world dogs, on the backend and in the store, in their shelters.</summary>
    protected void Owns(params int[] dogIds)
    {
        Adopt(dogIds);
        LoadBackendPets();
        var shelters = dogIds.Select(OrgOf).Distinct().ToList();
        DataBaseRef.UserData!.currentShelters = shelters;
        DataBaseRef.UserData.maxSheltersAmount = DataBaseRef.CountShelterSlots(shelters, DataBaseRef.pets!.petCollection.Values, [3, 5, 8]);
        foreach (var pet in DataBaseRef.pets.petCollection.Values) Store.MyDogsData.CardData[pet.petID] = MyDogsCardData.From(pet);
    }

    /// <summary>Loads the player's shelters as the sign-in does, opens the home screen, then the page over it as the hub does.</summary>
    protected void Open()
    {
        Host.Await(Store.LoadAllShelters());
        HomeScreenSeed.Open(Home, Store.MyDogsData, deliveries: Store.DeliveryDataProvider);
        Host.Step(2);
        Page.Init(Store.ChooseDogShelters, ChooseDogToGame, Store.UpdateTutorial, _ => SharedMealShops++, new ShopData(), null, null);
    }

    protected void ChooseDogToGame(string petId, string orgId, bool counted)
    {
        Picks.Add((petId, orgId, counted));
        if (Store.UserOwnsDog(petId)) return;
        Store.AddUserPet(petId, orgId, () => AddedDogs++, counted, e =>
        {
            if (Page.ShowLimitPopupIfRefused(e)) RefusalPopups++;
        });
    }

    protected void WaitForCards(int count = 3) =>
        Host.StepUntil(() => Page.Cards.Count == count && !Page.loadingPanel!.ActiveSelf, what: $"{count} dog cards");

    /// <summary>Waits for the cards on screen: a selector of one shelter goes to them by itself.</summary>
    protected void WaitForDogsOnScreen()
    {
        WaitForCards();
        Host.StepUntil(() => !Page.shelterSelectorPanel!.ActiveSelf, what: "the cards on screen");
    }

    /// <summary>Waits for the selector, lets the new-player highlight run its course and enters the shelter shown.</summary>
    protected void EnterShelter(string orgId)
    {
        Host.StepUntil(() => Page.shelterSelectorPanel!.ActiveSelf && Page.SheltersData.Count > 0, what: "the shelter selector");
        Host.StepSeconds(6);
        var page = Page.SheltersData.Count - 1 - Page.SheltersData.ToList().FindIndex(s => Shelter.Equals(s.orgId, orgId));
        if (Page.verticalScrollSnap!.CurrentPage != page) Page.verticalScrollSnap.GoToPage(page, animate: false);
        Host.StepUntil(() => Page.shelterNameText!.Text == Backend.Host.World.Shelter(orgId)!["name"]!.ToString(), what: "the shelter's name");
        Host.ClickText(Page.unlockedTMP!.Text);
    }

    protected string DogName(int id) => ((string)Backend.Host.World.Dog(id)!["name"]!).ToUpperInvariant();

    protected List<int> CardIds() => Page.Cards.Select(c => c.DogID).ToList();

    protected static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
