/*
 * Fills the shelter list, brings it to rest on the right entry and turns a selection change into a
 * shelter load. BuildSelector creates the entries and starts CurrentShelterRoutine, which waits
 * for HighlightRoutine and then jumps to the current shelter unless the highlight applies.
 * Scrolling receives the chosen page and passes it to LoadShelter, which calls LoadOffers;
 * animated and m_rebuilding silence it while code moves the list. Entries stand in reverse order
 * of sheltersData, so page and index must be converted into each other.
 */
using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The shelter selector of the choose-dog page: its entries, the move to the current shelter, the new-player highlight.</summary>
public sealed partial class MyDogsChooseDogPage
{
    private void BuildSelector(List<Shelter> list)
    {
        if (list.Count == 0)
        {
            // An empty list is replaced by the next batch of shelters. The nested call cannot
            // recurse again, because that batch has at least one entry.
            var next = nextEnabledSheltersResponse?.shelters?.Where(s => s != null).Select(EndPointManager.ConvertToShelter).ToList() ?? [];
            if (next.Count == 0)
            {
                ShowFetchIssue(null);
                return;
            }
            sheltersData = next;
            BuildSelector(sheltersData);
            restart = true;
            return;
        }
        CloseShelterSelector();
        var current = CurrentShelters;
        foreach (var shelter in list)
        {
            var unit = MyDogsShelterUnit.Build(conTransform!);
            // Page i shows entry N-1-i: each later shelter goes above the earlier ones.
            unit.Owner.SetAsFirstSibling();
            var address = shelter.shelterAddress;
            unit.Init(shelter.name, !current.Contains(shelter.orgId ?? "", Shelter.OrgIdComparer), shelter.highNecessity,
                shelter.highNecessity, shelter.orgId, address.state);
            unit.ShowPlace(address.city, address.state);
        }
        if (verticalScrollSnap != null)
        {
            // Re-reading the entries is no choice of the player's: it loads no shelter.
            m_rebuilding = true;
            verticalScrollSnap.Refresh();
            m_rebuilding = false;
            // Kept off until CurrentShelterRoutine switches it on a frame later.
            verticalScrollSnap.Enabled = false;
        }
        // The configured block on going back is lifted on the dog-limit pay wall; even then,
        // cancelling needs a dog that is adoptable or fostered.
        var backBlocked = RemoteConfig.BlockChooseDogBack && !isDogLimitPayWall;
        var hasDog = Home.CardData.Values.Any(c => c.status is Status.ADOPTABLE or Status.FOSTERED);
        m_cancelAllowed = hasDog && !backBlocked;
        cancel?.Owner.SetActive(m_cancelAllowed);
        Restart(ref m_currentShelterRoutine, CurrentShelterRoutine());
    }

    /// <summary>
    /// On an inactive page the old routine is stopped and the handle becomes null, so whoever waits
    /// on it must check first.
    /// </summary>
    private void Restart(ref Routine? routine, IEnumerator body)
    {
        StopRoutine(routine);
        routine = Owner.ActiveInHierarchy ? StartRoutine(body) : null;
    }

    /// <summary>
    /// One current shelter, a maximum of 2 and three in the list give true; a second current
    /// shelter, or no user, gives false.
    /// </summary>
    private bool HighlightApplies =>
        CurrentShelters.Count < 2 && CurrentShelters.Count < (User?.maxSheltersAmount ?? 0) && sheltersData.Count > 2;

    private IEnumerator CurrentShelterRoutine()
    {
        yield return null;
        var snap = verticalScrollSnap!;
        snap.Enabled = true;
        // The last page is the first shelter. With five pages, a filter found at index 1 gives
        // page 3; one not found keeps page 4.
        var target = PageCount - 1;
        if (Home.currentOrgFilter is { Length: > 0 } filter)
        {
            var at = sheltersData.FindIndex(s => Shelter.Equals(s.orgId, filter));
            if (at >= 0) target = PageCount - 1 - at;
        }
        snap.Enabled = false;
        yield return new WaitSeconds(0.1f);
        snap.Enabled = true;
        Restart(ref m_highlightRoutine, HighlightRoutine());
        if (m_highlightRoutine != null) yield return m_highlightRoutine;
        if (!HighlightApplies) snap.GoToPage(target, animate: false);
        yield return new WaitSeconds(0.5f);
        if (PageCount == 1) UnlockedLogic();
    }

    private IEnumerator HighlightRoutine()
    {
        yield return null;
        if (!HighlightApplies)
        {
            ShowListContent(true);
            yield break;
        }
        var snap = verticalScrollSnap!;
        unlocked?.Owner.SetActive(false);
        if (unlocked != null) unlocked.Transform.LocalScale = System.Numerics.Vector3.Zero;
        ShowListContent(false);
        animated = true;
        var step = 0;
        var n = snap.PageCount;
        // The list starts ten pages away and steps to the target. With 30 pages, index 3 targets
        // page 26 from 16, and index 12 targets 17 from 27. Clamping shortens the run near the
        // ends.
        var target = Math.Clamp(n - 1 - recomendedIndex, 0, n - 1);
        snap.GoToPage(Math.Clamp(recomendedIndex >= 10 ? target + 10 : target - 10, 0, n - 1), animate: false);
        yield return new WaitSeconds(0.5f);
        ShowListContent(true);
        while (snap.CurrentPage != target)
        {
            // The delays are used in turn, and the last one repeats for any further steps.
            yield return new WaitSeconds(curveDelays[Math.Min(step++, curveDelays.Length - 1)]);
            if (snap.CurrentPage < target) snap.NextPage();
            else snap.PreviousPage();
        }
        // Let the list come to rest so its own end-of-change does not load the shelter a second time.
        yield return new WaitWhile(() => snap.IsMoving);
        // Must be cleared before Scrolling, which otherwise returns without loading.
        animated = false;
        Scrolling(target);
        yield return new WaitSeconds(0.5f);
        unlocked?.Owner.SetActive(true);
        yield return new WaitSeconds(2.5f);
        if (unlocked != null)
        {
            unlocked.Transform.ScaleTo(1f, 0.7f).SetEase(unlockEase).OnComplete(() => SoundManager.instance?.Play("smallWin")).BindTo(this);
        }
        ShowListContent(true);
    }

    /// <summary>The end of a selection change of the list: loads the shelter of that page.</summary>
    public void Scrolling(int page)
    {
        if (animated || m_rebuilding) return;
        try
        {
            LoadShelter(page);
            var unit = UnitAt(page);
            if (unlockedTMP != null) unlockedTMP.Text = unit == null || unit.Locked ? ChooseDogTexts.Unlock : ChooseDogTexts.Enter;
        }
        catch (Exception)
        {
            Log.Info("We already leave the page");
        }
    }

    /// <summary>
    /// Counts active children, so inactive entries do not shift the page numbers; a page out of
    /// range gives null.
    /// </summary>
    private MyDogsShelterUnit? UnitAt(int page)
    {
        var children = conTransform?.Children.Where(c => c.ActiveInHierarchy).ToList();
        return children != null && page >= 0 && page < children.Count ? children[page].GetComponent<MyDogsShelterUnit>() : null;
    }

    private void LoadShelter(int page)
    {
        if (sheltersData.Count == 0)
        {
            Log.Warning("Shelters data is empty or null.");
            return;
        }
        // With five pages, page 4 is index 0 and page 0 is index 4; page 5 would give -1 and is
        // turned away.
        var index = PageCount - 1 - page;
        if (index < 0 || index >= PageCount)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Selected shelter index {0} is out of bounds.", page));
            return;
        }
        try
        {
            ShowLoading(ChooseDogTexts.LoadingRescueDogs);
            DestroyInstantiatedDogs();
            var shelter = sheltersData[index];
            if (shelterNameText != null) shelterNameText.Text = shelter.name ?? "";
            LoadOffers(shelter);
            if (string.IsNullOrEmpty(shelter.orgId)) Log.Info("Shelter orgId is null or empty.");
            else Home.SnapToShelter(shelter.orgId);
        }
        catch (Exception e)
        {
            Log.Info("Error while loading selected shelter: " + e.Message);
        }
    }
}
