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

    /// <summary>Builds the screen, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static VevAziriPopUp Build(SceneObject layer)
    {
        var (root, back) = SocialLayout.Page(layer, "VevAziriPopUp", Title);
        var screen = root.AddComponent<VevAziriPopUp>();
        screen.cancelListButton = back;
        screen.loadingTransform = SocialLayout.At(root, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).Rect();

        var panel = Widgets.Node("ContactList", root);
        panel.Rect().Stretch(0, 0, 0, 190);
        screen.contactListPanel = panel;
        var search = SocialLayout.At(panel, "Search", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(960, 120));
        screen.searchInput = Widgets.TextField(search, SearchHint, width: 820, name: "SearchInput");
        screen.searchInput.RectTransform.Anchor = new Vector2(0, 0.5f);
        screen.searchInput.RectTransform.Pivot = new Vector2(0, 0.5f);
        screen.clearSearchButton = Widgets.IconButton(search, IconKind.Close, null, 110);
        screen.clearSearchButton.Owner.Name = "ClearSearch";
        screen.clearSearchButton.RectTransform.Anchor = new Vector2(1, 0.5f);
        screen.clearSearchButton.RectTransform.Pivot = new Vector2(1, 0.5f);
        var (scroll, content) = SocialLayout.Column(panel, 60, 0, 60, 200, 18, "Contacts", rowHeight: 150);
        screen.contactContainer = content;
        screen.contactRows = scroll.Owner.GetComponent<VirtualColumn>();
        screen.contactTemplate = VevAziriContact.BuildTemplate(root);
        return screen;
    }
}
