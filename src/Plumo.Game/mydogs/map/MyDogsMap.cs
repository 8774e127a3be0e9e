/*
 * Turns the player's shelter ids into pins on the map and answers clicks on them. SetShelters
 * groups the shelters by state and hands each MapState its list, and the state keeps its
 * MapShelter pins in step with that list. Clicks travel upward, from pin to state to MyDogsMap,
 * which either moves the view or raises an event for its listeners. The moves go through
 * TweenContent, which relies on the size and offset measured in OnEnable, so the component must be
 * enabled before the map is moved. The click handlers share selectedState, and ClearSelection
 * resets it before a zoom out.
 */
using Utils;
using Utils.Media;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The shelters map: the states of the player's shelters with their counts, the shelters' pins, and the zoom and
/// snap moves between the whole map, a state and a shelter. Main thread only.
/// </summary>
public sealed partial class MyDogsMap : Component
{
    private MapState? selectedState;
    /// <summary>
    /// Measured in OnEnable and left at zero when there is no mapContent; TweenContent then uses
    /// the middle of the content as pivot instead of dividing by zero.
    /// </summary>
    private Vector2 contentSize;
    /// <summary>
    /// Where mapViewCenter lay relative to the content's middle when OnEnable measured it;
    /// TweenContent adds it to each anchor. It stays zero without a mapViewCenter.
    /// </summary>
    private Vector2 pixelOffset;
    /// <summary>
    /// Ids are compared by Shelter.OrgIdComparer. The set outlives SetShelters and changes nothing
    /// on screen by itself: ShowDetails(false) reads it to show or hide each pin's mark.
    /// </summary>
    private readonly HashSet<string> warnings = new(Shelter.OrgIdComparer);

    public DataBaseRef? databaseRef { get; set; }
    public SceneObject? mapView { get; set; }
    public ScrollView? mapScroll { get; set; }
    public RectTransform? mapContent { get; set; }
    public Button? mapButton { get; set; }
    public Button? zoomOutButton { get; set; }
    public MapState[] mapStates { get; set; } = [];
    public RectTransform? mapShelterContainer { get; set; }
    public RectTransform? mapViewCenter { get; set; }
    public Vector2 defaultAnchor { get; set; } = new(60, 60);
    public float defaultScale { get; set; } = 0.5f;
    public float shelterSnapScale { get; set; } = 1;
    public float shelterSnapMoveDuration { get; set; } = 2;
    public float shelterSnapScaleDuration { get; set; } = 1;
    public Ease shelterSnapEase { get; set; } = Ease.Linear;
    public float stateSnapScale { get; set; } = 2;
    public float stateSnapMoveDuration { get; set; } = 2;
    public float stateSnapScaleDuration { get; set; } = 1;
    public Ease stateSnapEase { get; set; } = Ease.Linear;
    public float zoomScale { get; set; } = 4;
    public float zoomMoveDuration { get; set; } = 2;
    public float zoomScaleDuration { get; set; } = 1;
    public Ease zoomEase { get; set; } = Ease.Linear;

    public event Action? MapClick;
    public event Action<string?>? StateSelected;
    public event Action<string>? ShelterClick;
    public event Action<bool>? onShowMap;

    public ISet<string> Warnings => warnings;
    public MapState? SelectedState => selectedState;

    protected override void OnEnable()
    {
        mapButton?.OnClick.AddListener(OnMapClick);
        zoomOutButton?.OnClick.AddListener(OnZoomOutClick);
        foreach (var state in mapStates)
        {
            state.StateClick += OnStateClick;
            state.ShelterClick += OnShelterClick;
        }
        ShowMapView(false);
        if (mapContent != null)
        {
            contentSize = mapContent.SizeDelta;
            if (mapViewCenter != null)
            {
                var local = mapContent.InverseTransformPoint(mapViewCenter.Position);
                // The local point is relative to the content's pivot, so the pivot's own distance
                // from the middle is added back. With a width of 1000 and a pivot of 0.56, a local
                // x of 0 lies 60 units right of the middle.
                var fromCentre = new Vector2(local.X, local.Y) + (mapContent.Pivot - new Vector2(0.5f)) * contentSize;
                pixelOffset = fromCentre - Vector2.Zero;
            }
        }
        // Must follow the measuring above, because the pivot is worked out from contentSize and
        // pixelOffset.
        ResetMap();
    }

    protected override void OnDisable()
    {
        mapButton?.OnClick.RemoveListener(OnMapClick);
        zoomOutButton?.OnClick.RemoveListener(OnZoomOutClick);
        foreach (var state in mapStates)
        {
            state.StateClick -= OnStateClick;
            state.ShelterClick -= OnShelterClick;
        }
    }

    /// <summary>Moves and scales the map so that <paramref name="anchor"/> sits in the view's centre.</summary>
    public Sequence TweenContent(Vector2 anchor, float scale, float moveDuration, float scaleDuration, Ease ease)
    {
        var sequence = Tween.Sequence();
        if (mapContent is not { } content) return sequence;
        // Stops a move still running on the content, so that two sequences don't write its
        // position, pivot and scale at once.
        content.KillTweens();
        // Turns an anchor, counted in units from the content's middle, into a pivot, counted as a
        // fraction from its corner. For content of 1000 by 800, the anchor (60, 60) and no offset,
        // this gives 60 / 1000 + 0.5 = 0.56 and 60 / 800 + 0.5 = 0.575.
        var pivot = contentSize.X <= 0 || contentSize.Y <= 0 ? new Vector2(0.5f) : (anchor + pixelOffset) / contentSize + new Vector2(0.5f);
        // With no time for either part the end state is set directly, and the caller gets an empty
        // sequence back. One positive duration is enough to take the tween path.
        if (moveDuration <= 0 && scaleDuration <= 0)
        {
            SetPivotKeepingPlace(content, pivot);
            content.AnchoredPosition = Vector2.Zero;
            content.LocalScale = new Vector3(scale, scale, 1);
            return sequence;
        }
        // Position and pivot share one duration and ease, so they arrive together; the scale has
        // its own duration and may end earlier or later.
        sequence.Join(Tween.To(() => content.AnchoredPosition, v => content.AnchoredPosition = v, Vector2.Zero, moveDuration).SetEase(ease));
        sequence.Join(Tween.To(() => content.Pivot, v => SetPivotKeepingPlace(content, v), pivot, moveDuration).SetEase(ease));
        sequence.Join(content.ScaleTo(new Vector3(scale, scale, 1), scaleDuration).SetEase(ease));
        sequence.SetTarget(content).BindTo(this);
        return sequence;
    }

    // The pivot moves the content under it; the anchored position tween brings that point to the centre.
    private static void SetPivotKeepingPlace(RectTransform content, Vector2 pivot) => content.Pivot = pivot;

    /// <summary>
    /// Drops the selection and jumps to the default view without a tween. No selection event is
    /// raised.
    /// </summary>
    public void ResetMap()
    {
        ClearSelection();
        TweenContent(defaultAnchor, defaultScale, 0, 0, Ease.Linear);
    }

    /// <summary>
    /// Borrows the duration and ease of the state snap, so the way out matches the way in; the zoom
    /// settings belong to ZoomToShelter. The selection is left alone, so the click handlers clear
    /// it first.
    /// </summary>
    public Sequence ZoomOut() => TweenContent(defaultAnchor, defaultScale, stateSnapMoveDuration, stateSnapScaleDuration, stateSnapEase);

    public Sequence SnapToState(MapState state) =>
        TweenContent(state.Anchor, stateSnapScale, stateSnapMoveDuration, stateSnapScaleDuration, stateSnapEase);

    /// <summary>
    /// Returns null and leaves the map where it is when there is no database or the id is unknown.
    /// ZoomToShelter instead falls back to the default anchor and still zooms.
    /// </summary>
    public Sequence? SnapToShelter(string orgId)
    {
        if (databaseRef == null || !databaseRef.TryGetShelterByName(orgId, out var shelter)) return null;
        return TweenContent(AnchorOf(shelter), shelterSnapScale, shelterSnapMoveDuration, shelterSnapScaleDuration, shelterSnapEase);
    }

    public Sequence ZoomToShelter(string orgId)
    {
        var anchor = databaseRef != null && databaseRef.TryGetShelterByName(orgId, out var shelter) ? AnchorOf(shelter) : defaultAnchor;
        return TweenContent(anchor, zoomScale, zoomMoveDuration, zoomScaleDuration, zoomEase);
    }

    /// <summary>
    /// Map units counted from the content's middle, the same space in which pins are placed and
    /// TweenContent takes its anchors.
    /// </summary>
    public static Vector2 AnchorOf(Shelter shelter) => new(shelter.anchorX, shelter.anchorY);

    /// <summary>Gives every state the player's shelters in it; states without any hide.</summary>
    public void SetShelters(string[] orgIds)
    {
        selectedState = null;
        var grouped = databaseRef?.GetSheltersGroupedByState(orgIds) ?? new Dictionary<string, List<Shelter>>();
        // Copied so that state ids match whatever their case, as "tx" and "TX". The grouping must
        // not hold two keys that differ only in case, or this constructor throws.
        var byState = new Dictionary<string, List<Shelter>>(grouped, StringComparer.OrdinalIgnoreCase);
        foreach (var state in mapStates) state.SetShelters(byState.TryGetValue(state.Id, out var list) ? list : null, mapShelterContainer);
    }

    public void AddWarning(string orgId) => warnings.Add(orgId);

    public void ClearWarning() => warnings.Clear();

    public void EnableScroll(bool value)
    {
        if (mapScroll != null) mapScroll.Enabled = value;
    }

    /// <summary>
    /// True shows names and pins and hides the warning marks; false hides names and pins and marks
    /// the shelters in the warning set. A warning added later appears only at the next call with
    /// false.
    /// </summary>
    public void ShowDetails(bool value)
    {
        foreach (var state in mapStates)
        {
            state.ShowName(value);
            foreach (var pin in state.MapShelters)
            {
                pin.ShowPin(value);
                pin.ShowWarning(!value && warnings.Contains(pin.Id));
            }
        }
    }

    /// <summary>
    /// Deselecting through IsSelected also restores the state's look: with two or more pins, its
    /// count returns and its pins hide. Calling it with nothing selected just hides the zoom-out
    /// button.
    /// </summary>
    public void ClearSelection()
    {
        if (selectedState != null) selectedState.IsSelected = false;
        selectedState = null;
        zoomOutButton?.Owner.SetActive(false);
    }

    public void ShowMapView(bool value)
    {
        // Listeners run before the view itself is switched, so they still find it in its former
        // state.
        onShowMap?.Invoke(value);
        mapView?.SetActive(value);
    }

    public void OnMapClick()
    {
        // While a state is selected, a click on the map only leaves that state; MapClick is raised
        // only when nothing is selected.
        if (selectedState != null)
        {
            ClearSelection();
            ZoomOut();
            return;
        }
        MapClick?.Invoke();
    }

    public void OnZoomOutClick()
    {
        if (selectedState == null) return;
        ClearSelection();
        ZoomOut();
    }

    public void OnStateClick(MapState? state)
    {
        // The former state is released first, so at most one state is left selected by this
        // method. A null state ends here with StateSelected(null) and no move of the view.
        ClearSelection();
        if (state == null)
        {
            StateSelected?.Invoke(null);
            return;
        }
        selectedState = state;
        state.IsSelected = true;
        // A lone shelter needs no choice between pins, so its id goes straight to ShelterClick;
        // the selection is undone first, and neither a snap nor StateSelected follows. With three
        // pins the state stays selected and the view snaps to it.
        if (state.MapShelters.Count == 1)
        {
            ClearSelection();
            ShelterClick?.Invoke(state.MapShelters[0].Id);
            return;
        }
        zoomOutButton?.Owner.SetActive(true);
        SnapToState(state);
        StateSelected?.Invoke(state.Id);
    }

    public void OnShelterClick(MapShelter pin) => ShelterClick?.Invoke(pin.Id);
}

/// <summary>The shared parts of the map's states and pins: the pin template and the logo shown until one loads.</summary>
public sealed class MapViewSharedConfig
{
    /// <summary>
    /// Makes a pin under the given holder. While it is null, MapState.SetShelters adds no pins.
    /// </summary>
    public Func<SceneObject, MapShelter>? mapShelterPrefab { get; set; }
    public Sprite? shelterLogoFallback { get; set; }

    public Func<SceneObject, MapShelter>? MapShelterPrefab => mapShelterPrefab;
    public Sprite? ShelterLogoFallback => shelterLogoFallback;
}

/// <summary>One state of the map: its shape, name and count, and the pins of the player's shelters in it.</summary>
public sealed class MapState : Component
{
    private readonly List<MapShelter> mapShelters = new();
    private bool isSelected;

    public string id { get; set; } = "";
    public RectTransform? rectTransform { get; set; }
    public SceneObject? nameView { get; set; }
    public SceneObject? countView { get; set; }
    public Label? countText { get; set; }
    public Button? button { get; set; }
    public Vector2 anchor { get; set; }
    public MapViewSharedConfig? config { get; set; }
    public Image? shape { get; set; }

    public event Action<MapState>? StateClick;
    public event Action<MapShelter>? ShelterClick;

    public string Id => id;
    public Vector2 Anchor => anchor;
    public IReadOnlyList<MapShelter> MapShelters => mapShelters;

    public bool IsSelected
    {
        get => isSelected;
        set => SetSelected(value);
    }

    protected override void OnEnable()
    {
        button?.OnClick.AddListener(OnButton);
        foreach (var pin in mapShelters)
        {
            // SetShelters may already have subscribed this pin while the state was disabled.
            // Removing a handler that isn't there does nothing, so remove-then-add leaves one
            // subscription and one event per click.
            pin.Click -= OnMapShelterClick;
            pin.Click += OnMapShelterClick;
        }
    }

    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(OnButton);
        foreach (var pin in mapShelters) pin.Click -= OnMapShelterClick;
    }

    private void OnButton() => StateClick?.Invoke(this);

    private void OnMapShelterClick(MapShelter pin) => ShelterClick?.Invoke(pin);

    /// <summary>
    /// Reuses the pins at hand and only makes or destroys the difference: going from three shelters
    /// to one removes the last two pins and refills the first. A null list counts as empty and
    /// hides the state.
    /// </summary>
    public void SetShelters(List<Shelter>? shelters, RectTransform? parent)
    {
        var required = shelters?.Count ?? 0;
        var holder = parent?.Owner ?? Owner;
        while (mapShelters.Count < required && config?.MapShelterPrefab is { } make)
        {
            var pin = make(holder);
            pin.Click += OnMapShelterClick;
            mapShelters.Add(pin);
        }
        while (mapShelters.Count > required)
        {
            var pin = mapShelters[^1];
            pin.Click -= OnMapShelterClick;
            pin.Owner.Destroy();
            mapShelters.RemoveAt(mapShelters.Count - 1);
        }
        // The loops above leave no more pins than shelters, so the index stays in range; a null
        // list leaves no pins, and the loop doesn't run.
        for (var k = 0; k < mapShelters.Count; k++) mapShelters[k].SetShelter(shelters![k]);
        if (required > 0)
        {
            // Comes after the pins are settled, because SetSelected chooses its layout by their
            // number.
            SetSelected(false);
            if (countText != null) countText.Text = required.ToString(CultureInfo.InvariantCulture);
            Owner.SetActive(true);
        }
        else
        {
            Owner.SetActive(false);
            nameView?.SetActive(false);
            countView?.SetActive(false);
        }
    }

    public void SetSelected(bool selected)
    {
        // With fewer than two pins there is nothing to fold away, so the name and any pin show
        // whether selected or not. From two pins on, count and pins swap: three shelters appear as
        // a count until the state is selected, then as three pins.
        if (mapShelters.Count < 2)
        {
            if (button != null) button.Interactable = true;
            countView?.SetActive(false);
            nameView?.SetActive(true);
            foreach (var pin in mapShelters) pin.Owner.SetActive(true);
        }
        else
        {
            if (button != null) button.Interactable = true;
            countView?.SetActive(!selected);
            foreach (var pin in mapShelters) pin.Owner.SetActive(selected);
        }
        isSelected = selected;
        if (shape != null) shape.Color = selected ? MapColors.Selected : MapColors.WithShelters;
    }

    public void ShowName(bool value) => nameView?.SetActive(value && mapShelters.Count > 0);
}

/// <summary>A shelter's pin on the map with its logo and warning mark.</summary>
public sealed class MapShelter : Component
{
    private Shelter shelter;

    public RectTransform? rectTransform { get; set; }
    public SceneObject? pin { get; set; }
    public SceneObject? warning { get; set; }
    public Button? button { get; set; }
    public Image? image { get; set; }
    public MapViewSharedConfig? config { get; set; }

    public event Action<MapShelter>? Click;

    public string Id => shelter.orgId ?? "";
    public Vector2 Anchor => MyDogsMap.AnchorOf(shelter);
    public Shelter Shelter => shelter;

    protected override void OnEnable() => button?.OnClick.AddListener(OnButton);

    protected override void OnDisable() => button?.OnClick.RemoveListener(OnButton);

    private void OnButton() => Click?.Invoke(this);

    public bool Is(string? orgId) => shelter.Is(orgId);

    public void SetShelter(Shelter value)
    {
        shelter = value;
        Owner.Name = value.orgId ?? "Shelter";
        if (rectTransform != null) rectTransform.AnchoredPosition = Anchor;
        // A logo kept from an earlier load is used only while its sprite is alive; otherwise the
        // fallback shows until LoadLogo finishes, or for good when there is no address.
        if (Sprite.IsAlive(shelter.storedShelterSprite))
        {
            if (image != null) image.Sprite = shelter.storedShelterSprite;
            return;
        }
        if (image != null) image.Sprite = config?.ShelterLogoFallback;
        if (!string.IsNullOrEmpty(shelter.shelterLogo)) Utility.SafeFireAndForget(LoadLogo(shelter.shelterLogo, DestroyCancellationToken), DestroyCancellationToken);
    }

    private async Task LoadLogo(string url, CancellationToken ct)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        // The pin or its image may be gone by the time the download ends. A null sprite leaves the
        // fallback in place.
        if (sprite == null || IsDestroyed || !IsAlive(image)) return;
        shelter.storedShelterSprite = sprite;
        image!.Sprite = sprite;
    }

    /// <summary>
    /// Switches the inner node, while MapState.SetSelected switches the whole pin object, so a pin
    /// is visible only when both are on.
    /// </summary>
    public void ShowPin(bool value) => pin?.SetActive(value);

    public void ShowWarning(bool value) => warning?.SetActive(value);
}

public static class MapColors
{
    public static readonly Vector4 Land = Theme.Hex("#F6E7D3");
    public static readonly Vector4 WithShelters = Theme.Hex("#FFC38F");
    public static readonly Vector4 Selected = Theme.Hex("#FF9A52");
    public static readonly Vector4 Border = Theme.Hex("#FFFFFF");
    public static readonly Vector4 Water = Theme.Hex("#BFE6F5");
}
