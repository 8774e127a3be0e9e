/*
 * Fills one row of the team feed from an activity. Init writes the title and date, then matches
 * the activity's type text against ActivityType: a known type goes to SetVisual, which restyles
 * the title, clears the row through Reset and switches on the parts for that type, while an
 * unknown one leaves a cleared row with plain title and date. Because Reset runs on each Init, a
 * row can be filled again with another activity. For a sent box the delivery button opens and
 * closes a popup that FillDelivery has prepared.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One entry of the team's feed: its title with the dog's name styled, when it happened, what it is about by type,
/// and for a sent box a small popup with what the box held. Main thread only.
/// </summary>
public sealed class VevAziriActivityUI : Component
{
    /// <summary>
    /// The member names are compared with the type text of the feed, so renaming one makes its
    /// activities count as unknown.
    /// </summary>
    public enum ActivityType
    {
        USER_CREATED_TEAM = 0,
        NEW_MEMBER_JOINED = 1,
        PET_ADDED = 2,
        HEALTH_SHIELD_EARNED = 3,
        PET_ADOPTED = 4,
        BOX_SENT = 5,
    }

    public Label? txtDescription, txtDate, txtActivityOwnerInitial, txtAddedUserInitial;
    public SceneObject? goNotif, ownerIconParent, plusSignParent, iconUserAdded, iconAdded, dogIconParent, adoptedDogParent, adoptedBG;
    public Image? iconActivity, imgDogProfile, adoptedImgDogProfile;
    public SceneObject? goDeliveryPopUp, goKibbles, goMeals, goPlumo;
    public Label? txtKibblesCount, txtMealsCount, txtPlumoCount;
    public Button? btnDelivery;
    public IconKind sprtShield = IconKind.Shield, sprtAdopted = IconKind.HeartGold, sprtDeliveries = IconKind.Truck,
        sprtMedicalSupplies = IconKind.MedicalKit;
    public Vector4 dogNameColor = Theme.Colors.PrimaryDark;
    public Vector4 defaultTimeColor;

    public VevAziri.Activity? activity { get; private set; }

    protected override void OnCreate()
    {
        // Remembers the label's own colour, which Reset puts back after an adoption has turned the
        // date red.
        if (txtDate != null) defaultTimeColor = txtDate.Color;
    }

    public void Init(VevAziri.Activity activity, bool isUnread)
    {
        this.activity = activity;
        if (txtDescription != null) txtDescription.Text = RichText.Escape(activity.title ?? "");
        if (txtDate != null) txtDate.Text = DateText(activity.createdAt, DateTime.Now, TimeZoneInfo.Local);
        // TryParse also accepts numbers and surrounding spaces: "2" parses as PET_ADDED. Comparing
        // the text with the parsed name rejects such input, so only the exact name passes.
        if (Enum.TryParse<ActivityType>(activity.type, ignoreCase: false, out var type) && Enum.IsDefined(type) && activity.type == type.ToString())
        {
            SetVisual(type);
        }
        else
        {
            Reset();
            Utility.Log(nameof(VevAziriActivityUI), "No match or invalid value");
        }
        goNotif?.SetActive(isUnread);
    }

    /// <summary>
    /// "Today", "Yesterday" or the date, then " - " and the time, all in the device's own time: the feed's times are
    /// UTC, so they are made local first.
    /// </summary>
    public static string DateText(DateTime createdAt, DateTime localNow, TimeZoneInfo zone)
    {
        // A time marked as local is converted to UTC; one marked UTC or not marked at all is taken
        // as UTC without shifting it.
        var utc = createdAt.Kind == DateTimeKind.Local ? createdAt.ToUniversalTime() : DateTime.SpecifyKind(createdAt, DateTimeKind.Utc);
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        // Calendar days are compared, not spans of 24 hours. In a zone two hours ahead, 23:30 UTC
        // becomes 01:30 AM of the next day, and reads "Today - 01:30 AM" if that is the current
        // local date.
        var day = local.Date == localNow.Date ? TeamTexts.Today
            : local.Date == localNow.Date.AddDays(-1) ? TeamTexts.Yesterday
            : local.ToString("MM/dd/yyyy", CultureInfo.CurrentCulture);
        return day + " - " + local.ToString("hh:mm tt", CultureInfo.InvariantCulture);
    }

    /// <summary>The title shown as it is written, with each whole-word use of the dog's name styled.</summary>
    public static string StyledTitle(string? title, string? petName, Vector4 color)
    {
        if (string.IsNullOrEmpty(title) || string.IsNullOrEmpty(petName)) return RichText.Escape(title);
        var name = Utility.StyleTextWithColorAndFont(RichText.Escape(petName), color, TeamTexts.DogNameFont, 140);
        // The name must not touch a letter, digit or underscore on either side: "Max" is found in
        // "Max's" but not in "Maxine". Escaping the name makes a dot or bracket in it match
        // literally, and case has to agree.
        var word = new Regex(@"(?<![\p{L}\p{N}_])" + Regex.Escape(petName) + @"(?![\p{L}\p{N}_])", RegexOptions.CultureInvariant);
        var text = new System.Text.StringBuilder();
        var at = 0;
        // Matching runs on the raw title and each piece is escaped afterwards, so the match
        // positions stay valid and the styling tags are not escaped. For "Max met Maxine" and
        // "Max" the match at 0 appends the styled name and moves at to 3; the remaining " met
        // Maxine" is appended after the loop.
        foreach (Match match in word.Matches(title))
        {
            text.Append(RichText.Escape(title[at..match.Index])).Append(name);
            at = match.Index + match.Length;
        }
        return text.Append(RichText.Escape(title[at..])).ToString();
    }

    /// <summary>
    /// Needs activity to be set, which Init does before calling.
    /// </summary>
    private void SetVisual(ActivityType type)
    {
        var data = activity!.metaData;
        if (data?.user != null && txtActivityOwnerInitial != null)
        {
            txtActivityOwnerInitial.Text = SocialLayout.FirstLetter(data.user.name, upper: true);
            // An alpha of 0 would make the letter invisible, so such a colour is replaced by
            // opaque black.
            txtActivityOwnerInitial.Color = activity.initialColor.W > 0 ? activity.initialColor : new Vector4(0, 0, 0, 1);
        }
        if (txtDescription != null) txtDescription.Text = StyledTitle(activity.title, data?.pet?.name, dogNameColor);
        // Reset has to come before the switch: it hides the groups, restores the date colour and
        // drops the click listeners that the cases below set up.
        Reset();
        switch (type)
        {
            case ActivityType.USER_CREATED_TEAM:
                ownerIconParent?.SetActive(true);
                break;
            case ActivityType.NEW_MEMBER_JOINED:
                plusSignParent?.SetActive(true);
                iconUserAdded?.SetActive(true);
                if (txtAddedUserInitial != null)
                {
                    // The letter is cleared when the activity names no user, so a refilled row
                    // does not show the previous member's initial.
                    txtAddedUserInitial.Text = data?.user == null ? "" : SocialLayout.FirstLetter(data.user.name, upper: true);
                    txtAddedUserInitial.Color = activity.initialColor.W > 0 ? activity.initialColor : new Vector4(0, 0, 0, 1);
                }
                iconAdded?.SetActive(true);
                break;
            case ActivityType.PET_ADDED:
                ownerIconParent?.SetActive(true);
                iconAdded?.SetActive(true);
                DogPicture(imgDogProfile, dogIconParent);
                break;
            case ActivityType.HEALTH_SHIELD_EARNED:
                ownerIconParent?.SetActive(true);
                ActivityIcon(sprtShield);
                DogPicture(imgDogProfile, dogIconParent);
                break;
            case ActivityType.PET_ADOPTED:
                if (txtDate != null) txtDate.Color = new Vector4(1, 0, 0, 1);
                adoptedBG?.SetActive(true);
                DogPicture(adoptedImgDogProfile, adoptedDogParent);
                ActivityIcon(sprtAdopted);
                break;
            case ActivityType.BOX_SENT:
                // Reset has just removed the earlier listener, so a refilled row holds one. With
                // two, a single click would open the popup and close it again.
                btnDelivery?.OnClick.AddListener(ClickDeliveryIcon);
                DogPicture(imgDogProfile, dogIconParent);
                ownerIconParent?.SetActive(true);
                // Medical supplies decide the icon even when the box also holds meals or plumos.
                ActivityIcon(data?.boxContent is { medSupplies: > 0 } ? sprtMedicalSupplies : sprtDeliveries);
                FillDelivery(data?.boxContent);
                break;
        }
    }

    private void Reset()
    {
        foreach (var group in new[] { ownerIconParent, plusSignParent, iconUserAdded, iconAdded, dogIconParent, adoptedDogParent, adoptedBG, goDeliveryPopUp })
        {
            group?.SetActive(false);
        }
        iconActivity?.Owner.SetActive(false);
        btnDelivery?.Owner.SetActive(false);
        if (txtDate != null) txtDate.Color = defaultTimeColor;
        // This removes every listener on the button, including any that other code has added.
        btnDelivery?.OnClick.RemoveAllListeners();
    }

    private void ActivityIcon(IconKind kind)
    {
        if (iconActivity == null) return;
        iconActivity.Sprite = Icons.Get(kind);
        iconActivity.Owner.SetActive(true);
    }

    private void DogPicture(Image? image, SceneObject? group)
    {
        // Without a pet in the activity the group stays hidden, as Reset left it.
        if (activity?.metaData?.pet is not { } pet) return;
        group?.SetActive(true);
        // The photo comes from the player's own pet collection, looked up by id. For a pet that is
        // not there, or has no photos, the group is shown but no load starts.
        if (pet.id != null && DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(pet.id, out var mine) &&
            mine.localShelterData.photos is { Length: > 0 } photos)
        {
            Utility.SafeFireAndForget(Utility.LoadImageAsyncNoResize(image, photos[0].small));
        }
    }

    private void FillDelivery(VevAziri.BoxContent? content)
    {
        // The button appears even when the box content is null; the popup then has none of its
        // item groups switched on.
        btnDelivery?.Owner.SetActive(true);
        goKibbles?.SetActive(false);
        goMeals?.SetActive(false);
        goPlumo?.SetActive(false);
        if (content == null) return;
        // A count of zero keeps its group hidden; a count of 3 shows the group with "x3".
        if (content.meals > 0)
        {
            goMeals?.SetActive(true);
            if (txtMealsCount != null) txtMealsCount.Text = "x" + content.meals.ToString(CultureInfo.CurrentCulture);
        }
        if (content.plumos > 0)
        {
            goPlumo?.SetActive(true);
            if (txtPlumoCount != null) txtPlumoCount.Text = "x" + content.plumos.ToString(CultureInfo.CurrentCulture);
        }
    }

    public void HideDeliveryPopUp() => goDeliveryPopUp?.SetActive(false);

    public void ShowDeliveryPopUp() => goDeliveryPopUp?.SetActive(true);

    public void ClickDeliveryIcon()
    {
        // With no popup object the comparison is false and ShowDeliveryPopUp is called, which then
        // does nothing.
        if (goDeliveryPopUp?.ActiveSelf == true) HideDeliveryPopUp();
        else ShowDeliveryPopUp();
    }
}
