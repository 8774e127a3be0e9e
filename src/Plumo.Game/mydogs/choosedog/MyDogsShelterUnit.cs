/*
 * Builds and fills one row of the shelter selector. Build creates the node tree, adds this
 * component last and wires its parts, leaving the texts blank. Init then fills in a shelter's
 * data, and ShowPlace may replace the place line afterwards. The badge needs no stored data: its
 * letters come from the name and its colour from a hash of the id.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One entry of the shelter selector: a badge with the shelter's initials, its name and place, a lock while the
/// shelter is not the player's yet, and the high-necessity marks. Main thread only.
/// </summary>
public sealed class MyDogsShelterUnit : Component
{
    public static readonly Vector2 Size = new(900, 220);

    /// <summary>
    /// StableHash picks an entry by position, so reordering or resizing this array gives existing
    /// shelters other colours.
    /// </summary>
    private static readonly Vector4[] s_badgeColors =
        [Theme.Colors.Secondary, Theme.Colors.Primary, Theme.Colors.Sky, Theme.Colors.Heart, Theme.Colors.GoldDark, Theme.Colors.Success];

    public Label? shelterName { get; set; }
    public Label? shelterState { get; set; }
    public Label? highNecessity { get; set; }
    public Image? exclamationMark { get; set; }
    public Image? locked { get; set; }
    public Label? badgeInitials { get; set; }
    public Image? badge { get; set; }

    private string orgID = "";
    /// <summary>
    /// The whole pill around the high-necessity label. Init switches this node where it exists,
    /// because hiding the label alone would leave an empty pill.
    /// </summary>
    private SceneObject? m_necessityPill;

    public string OrgID => orgID;

    /// <summary>
    /// Read from the scene rather than stored, so it is also false while the row or one of its
    /// parents is hidden.
    /// </summary>
    public bool Locked => locked != null && locked.Owner.ActiveInHierarchy;

    /// <summary>
    /// Null texts become empty. The place line is set to the state alone, so ShowPlace has to be
    /// called after this method to keep the city.
    /// </summary>
    public void Init(string? newShelterName, bool newLocked, bool newExclamationMark, bool newHighNecessity, string? newOrgID, string? newState)
    {
        if (shelterName != null) shelterName.Text = newShelterName ?? "";
        if (shelterState != null) shelterState.Text = newState ?? "";
        locked?.Owner.SetActive(newLocked);
        exclamationMark?.Owner.SetActive(newExclamationMark);
        (m_necessityPill ?? highNecessity?.Owner)?.SetActive(newHighNecessity);
        orgID = newOrgID ?? "";
        if (badgeInitials != null) badgeInitials.Text = Initials(newShelterName);
        // The hash can be negative, and the cast to uint keeps the index between 0 and 5. An id of
        // "a" hashes to 17 * 31 + 97 = 624, and 624 % 6 = 0 picks the first colour.
        if (badge != null) badge.Color = s_badgeColors[(int)((uint)StableHash(orgID) % s_badgeColors.Length)];
    }

    /// <summary>Shows the city before the state, where the shelter has one.</summary>
    public void ShowPlace(string? city, string? state)
    {
        // "Austin" and "TX" give "Austin, TX"; without a city just the state is shown, and a null
        // state becomes empty.
        if (shelterState != null) shelterState.Text = string.IsNullOrEmpty(city) ? state ?? "" : $"{city}, {state}";
    }

    public static MyDogsShelterUnit Build(SceneObject parent)
    {
        var root = Widgets.Node("MyDogsShelterUnit", parent, Size);
        // Gives the layout the row's fixed height of 220.
        root.AddComponent<LayoutElement>().PreferredHeight = Size.Y;
        Widgets.Surface(root, Theme.Colors.Surface, Theme.Radius.Large);

        var logo = Widgets.Node("Logo", root, new Vector2(150, 150));
        logo.Rect().Anchor = new Vector2(0, 0.5f);
        logo.Rect().Pivot = new Vector2(0, 0.5f);
        logo.Rect().AnchoredPosition = new Vector2(36, 0);
        var disc = logo.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        // The disc is decoration and must not catch the taps meant for the row.
        disc.RaycastTarget = false;
        var initials = Widgets.Text(logo, "", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Initials");
        var paw = Widgets.Icon(logo, IconKind.Paw, 60, new Vector4(1, 1, 1, 0.9f));
        paw.Owner.Rect().Anchor = new Vector2(1, 0);
        paw.Owner.Rect().AnchoredPosition = new Vector2(-14, 14);

        var name = Widgets.Text(root, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "ShelterName");
        name.Owner.Rect().Stretch(215, 100, 130, 30);
        // A long name stays on one line and ends in an ellipsis, so it cannot run into the place
        // line below.
        name.Wrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        var place = Widgets.Text(root, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, "ShelterState");
        place.Owner.Rect().Stretch(270, 40, 130, 120);
        place.Wrap = false;
        var pin = Widgets.Icon(root, IconKind.MapPin, 44);
        pin.Owner.Rect().Anchor = new Vector2(0, 0);
        pin.Owner.Rect().Pivot = new Vector2(0, 0);
        pin.Owner.Rect().AnchoredPosition = new Vector2(215, 56);

        var need = Widgets.Pill(root, ChooseDogTexts.HighNecessity, Theme.Colors.Heart.WithAlpha(0.16f), Theme.Colors.Heart, "HighNecessity");
        need.Rect().Anchor = new Vector2(1, 1);
        need.Rect().Pivot = new Vector2(1, 0.5f);
        need.Rect().AnchoredPosition = new Vector2(-120, 0);
        // Relies on the pill containing a label; Init needs the pill for visibility, and the label
        // is kept as the fallback.
        var needLabel = need.GetComponentInChildren<Label>()!;
        var exclamation = Widgets.Icon(root, IconKind.Info, 64, Theme.Colors.Heart);
        exclamation.Owner.Name = "ExclamationMark";
        exclamation.Owner.Rect().Anchor = new Vector2(1, 1);
        exclamation.Owner.Rect().AnchoredPosition = new Vector2(-70, 0);
        var lockImage = Widgets.Icon(root, IconKind.Lock, 84);
        lockImage.Owner.Name = "Locked";
        lockImage.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        lockImage.Owner.Rect().AnchoredPosition = new Vector2(-76, -10);

        var unit = root.AddComponent<MyDogsShelterUnit>();
        unit.shelterName = name;
        unit.shelterState = place;
        unit.highNecessity = needLabel;
        unit.exclamationMark = exclamation;
        unit.locked = lockImage;
        unit.badge = disc;
        unit.badgeInitials = initials;
        unit.m_necessityPill = need;
        return unit;
    }

    private static string Initials(string? name)
    {
        // Takes the first letters of the first two words that begin with a letter. "4 Happy Paws
        // Rescue" skips the "4" and gives "HP"; a null name gives an empty badge.
        var words = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0])).Take(2);
        return string.Concat(words.Select(w => char.ToUpperInvariant(w[0])));
    }

    /// <summary>
    /// string.GetHashCode differs between runs in .NET, which would change the badge colours at
    /// each start. This hash depends on the text alone, and lower-casing makes ids that differ only
    /// in case share a colour.
    /// </summary>
    private static int StableHash(string text)
    {
        var h = 17;
        // Long ids overflow int; with C#'s default unchecked arithmetic the value wraps, possibly
        // to a negative one.
        foreach (var c in text.ToLowerInvariant()) h = h * 31 + c;
        return h;
    }
}
