/*
 * Builds the node tree of the invite screen in code and stores its controls in the fields the
 * other half of the class works with. Build only creates and places things: it attaches no
 * listeners and loads no contacts. Init later activates the screen, OnEnable then attaches the
 * listeners, and the rows are cloned from the template made here. The constants are the texts of
 * the screen, its rows and the import alerts.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class VevAziriPopUp
{
    public const string Title = "Invite friends";
    public const string SearchHint = "Search contacts";
    public const string InviteText = "Invite";
    public const string RemindText = "Remind";
    public const string RemoveText = "Remove";
    public const string InTeamText = "In team";
    public const string ImportText = "Import contacts";
    public const string NoContactsText = "No contacts yet.\nExport your address book as a contacts file (.vcf), then import it here to invite your friends.";
    public const string ContactsFileType = "text/vcard";
    public const string ImportFailedTitle = "Contacts not imported";
    public const string ImportedTitle = "Contacts imported";
    public const string NothingNewText = "Every contact in that file is already here.";

    /// <summary>Builds the screen, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static VevAziriPopUp Build(SceneObject layer)
    {
        var (root, back) = SocialLayout.Page(layer, "VevAziriPopUp", Title);
        var screen = root.AddComponent<VevAziriPopUp>();
        // These fields must be set before Init activates the screen, because OnEnable attaches
        // listeners only to controls it finds and does not look again until the next enable.
        screen.cancelListButton = back;
        screen.loadingTransform = SocialLayout.At(root, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).Rect();

        var panel = Widgets.Node("ContactList", root);
        panel.Rect().Stretch(0, 0, 0, 190);
        screen.contactListPanel = panel;
        // The bar is 960 wide and the field, held to its left edge, takes 820, so 140 remain for
        // the clear button held to the right edge. Widening one means narrowing the other.
        var search = SocialLayout.At(panel, "Search", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(960, 120));
        screen.searchInput = Widgets.TextField(search, SearchHint, width: 820, name: "SearchInput");
        screen.searchInput.RectTransform.Anchor = new Vector2(0, 0.5f);
        screen.searchInput.RectTransform.Pivot = new Vector2(0, 0.5f);
        screen.clearSearchButton = Widgets.IconButton(search, IconKind.Close, null, 110);
        screen.clearSearchButton.Owner.Name = "ClearSearch";
        screen.clearSearchButton.RectTransform.Anchor = new Vector2(1, 0.5f);
        screen.clearSearchButton.RectTransform.Pivot = new Vector2(1, 0.5f);
        var (scroll, content) = SocialLayout.Column(panel, 60, 190, 60, 200, 18, "Contacts", rowHeight: 150);
        screen.contactContainer = content;
        var empty = SocialLayout.At(panel, "NoContacts", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(860, 420));
        Widgets.Icon(empty, IconKind.User, 150, Theme.Colors.Outline).Owner.Rect().AnchoredPosition = new Vector2(0, 130);
        var word = Widgets.Text(empty, NoContactsText, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Word");
        word.Owner.Rect().Stretch(0, 0, 0, 180);
        word.Wrap = true;
        // Hidden until a list has been built; UserHasPermissionSummonContactList then shows it
        // only when no row was made.
        empty.SetActive(false);
        screen.noContacts = empty;
        screen.importButton = Widgets.PrimaryButton(panel, ImportText, null, null, 620);
        screen.importButton.Owner.Name = "ImportContacts";
        screen.importButton.RectTransform.Anchor = new Vector2(0.5f, 0);
        screen.importButton.RectTransform.Pivot = new Vector2(0.5f, 0);
        screen.importButton.RectTransform.AnchoredPosition = new Vector2(0, 50);
        // If the scroll object has no VirtualColumn this stays null, and the screen shows and
        // hides rows through their active state instead.
        screen.contactRows = scroll.Owner.GetComponent<VirtualColumn>();
        screen.contactTemplate = VevAziriContact.BuildTemplate(root);
        return screen;
    }
}
