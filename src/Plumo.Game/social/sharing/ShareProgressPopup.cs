/*
 * Shows the player's totals and a row of dog photos on a card, and passes a share of the screen to
 * ShareManager. Build makes the card inactive and fills the fields; OpenShareProgressPopup then
 * activates it, writes the five counts and starts FillDogs, which loads the photos one after
 * another while the card is already showing. OnEnable and OnDisable attach and detach the two
 * button listeners, so these last as long as the popup is active. The lists mydogsIcons and
 * mydogsFrame run in parallel: one index means one dog in both.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The player's progress so far (shelters helped, dogs rescued, meals, plumos and medical supplies sent, the player's
/// dogs) with a share of the screen as it stands. Main thread only.
/// </summary>
public sealed class ShareProgressPopup : Component
{
    public const string Title = "Look what you've done!";
    public const string ShareText = "Share";

    public Button? close, share;
    public Label? shelterHelped, dogsRescued, mealSent, plumoSent, medicalEvent, dogCountTMP;
    public readonly List<SceneObject> mydogsIcons = [];
    public readonly List<Image> mydogsFrame = [];
    public SceneObject? iconMoreDogs;
    public int indexCount;

    protected override void OnEnable()
    {
        foreach (var icon in mydogsIcons) icon.SetActive(false);
        close?.OnClick.AddListener(CloseLogic);
        share?.OnClick.AddListener(OnConfirm);
    }

    protected override void OnDisable()
    {
        close?.OnClick.RemoveListener(CloseLogic);
        share?.OnClick.RemoveListener(OnConfirm);
    }

    public void OpenShareProgressPopup(EndPointManager.ShareProgress? shareProgress)
    {
        // Activation comes first because it runs OnEnable, which hides the dog icons; FillDogs
        // then shows as many as it has photos for. In the other order OnEnable would hide them
        // again.
        Owner.SetActive(true);
        Set(shelterHelped, shareProgress?.unlockedSheltersCount);
        Set(dogsRescued, shareProgress?.adoptedCount);
        Set(mealSent, shareProgress?.mealsDeliveredCount);
        Set(plumoSent, shareProgress?.plumosDeliveredCount);
        Set(medicalEvent, shareProgress?.medSuppliesDeliveredCount);
        Utility.SafeFireAndForget(FillDogs());
    }

    private async Task FillDogs()
    {
        var pets = DataBaseRef.pets?.petCollection.Values.ToList() ?? [];
        // Pets without a first photo drop out here, so an index into urls is not an index into
        // pets. The extra-dogs count below still uses all pets.
        var urls = pets.Select(p => p.localShelterData.photos is { Length: > 0 } photos ? photos[0].small : null).Where(u => !string.IsNullOrEmpty(u))
            .ToList();
        // With 6 pets and 4 frames this reads "+2". With 3 pets it would read "+-1", but the next
        // line hides the pill that holds the label.
        if (dogCountTMP != null) dogCountTMP.Text = "+" + (pets.Count - mydogsFrame.Count);
        iconMoreDogs?.SetActive(pets.Count > mydogsFrame.Count);
        indexCount = urls.Count;
        // Icons appear before their pictures are loaded, and both loops stop at the shorter list,
        // so extra photos are ignored.
        for (var i = 0; i < indexCount && i < mydogsIcons.Count; i++) mydogsIcons[i].SetActive(true);
        for (var i = 0; i < indexCount && i < mydogsFrame.Count; i++)
        {
            Sprite? sprite;
            try
            {
                sprite = await MediaLoader.LoadSpriteFromURLAsync(urls[i], CancellationToken.None);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Utility.LogAndReport(e);
                // One failed photo gets the fallback picture and the loop goes on to the next dog;
                // a cancellation is not caught here and ends the method.
                sprite = AppUI.fallbackPetPhotoSprite;
            }
            // The popup or the frame may have been destroyed during the await, so both are checked
            // again before the sprite is written.
            if (!IsAlive(this) || !IsAlive(mydogsFrame[i])) return;
            mydogsFrame[i].Sprite = sprite;
        }
    }

    public void OnConfirm()
    {
        // Without a ShareManager the action is null and the click does nothing. The popup is left
        // open on purpose of the picture: the capture happens at the end of the frame and shows
        // this card.
        if (ShareManager.InitAction is not { } action) return;
        action(RemoteConfig.GetValue("Share_Shipped_Free_Subject").StringValue ?? "", RemoteConfig.GetValue("Share_Shipped_Free_Text").StringValue ?? "");
    }

    public void CloseLogic() => Owner.SetActive(false);

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = RichText.Escape(text ?? "");
    }

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static ShareProgressPopup Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "ShareProgressPopup");
        var card = HelpLayout.SolidCard(root, new Vector2(960, 1500));
        var popup = root.AddComponent<ShareProgressPopup>();
        popup.close = HelpLayout.CloseButton(card);
        Widgets.Text(HelpLayout.FromTop(card, "Title", 80, new Vector2(780, 100)), Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont,
            name: "TitleText");
        // Three cells of 270 with two gaps of 25 fill the width of 860 exactly, so the five cards
        // fall into rows of three and two. Two rows of 300 with a gap of 30 take 630 of the 660
        // height.
        var grid = HelpLayout.FromTop(card, "Counts", 230, new Vector2(860, 660));
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(270, 300);
        cells.Spacing = new Vector2(25, 30);
        cells.ChildAlignment = TextAlignment.Center;
        popup.shelterHelped = SocialLayout.StatCard(grid, new Vector2(270, 300), "Shelters helped", IconKind.MapPin, Theme.Type.Title);
        popup.dogsRescued = SocialLayout.StatCard(grid, new Vector2(270, 300), "Dogs rescued", IconKind.Paw, Theme.Type.Title);
        popup.mealSent = SocialLayout.StatCard(grid, new Vector2(270, 300), "Meals sent", IconKind.MealBowl, Theme.Type.Title);
        popup.plumoSent = SocialLayout.StatCard(grid, new Vector2(270, 300), "Plumos sent", IconKind.Snack, Theme.Type.Title);
        popup.medicalEvent = SocialLayout.StatCard(grid, new Vector2(270, 300), "Medical supplies", IconKind.MedicalKit, Theme.Type.Title);
        var dogs = HelpLayout.FromTop(card, "MyDogs", 930, new Vector2(800, 170));
        for (var i = 0; i < 4; i++)
        {
            var image = SocialLayout.PhotoDisc(dogs, $"Dog{i}", new Vector2(i / 4f, 0.5f), Vector2.Zero, 150);
            // The disc's parent is what gets switched on and off, while the image itself receives
            // the sprite. Both are added in the same pass to keep the indexes equal.
            popup.mydogsIcons.Add(image.Owner.Parent!);
            popup.mydogsFrame.Add(image);
        }
        popup.iconMoreDogs = Widgets.Pill(SocialLayout.At(dogs, "More", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(130, 64)), "+0",
            Theme.Colors.Gold, Theme.Colors.Ink, "MoreDogs");
        popup.dogCountTMP = popup.iconMoreDogs.GetComponentInChildren<Label>(true);
        popup.share = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "ShareSlot", 90, new Vector2(640, Widgets.ButtonHeight)), ShareText,
            icon: IconKind.Share, width: 640);
        popup.share.RectTransform.Stretch();
        return popup;
    }
}
