using System.Globalization;
using System.Numerics;
using Plumo.Engine;

/// <summary>One bar change waiting to be played; an entry whose amount equals its target is a completed bar.</summary>
public sealed class BarUpdateData
{
    public string? id;
    public int amount;
    public int target;
    public Sprite? token;
    public CampaignRewardType rewardType;
    public int rewardCount;

    public bool Completed => amount == target;
}

/// <summary>
/// Follows the campaign while the main game page shows: shows its bar, queues the bar's changes and plays them
/// with the next collected tokens, one after another, each completed bar with its reward. Built on the page by the
/// campaign; it stops following when the page hides. Main thread.
/// </summary>
public sealed class MainProgressBarUIController : Component, ICampaignBarWidget
{
    public const string RollsNotAppliedWarning = "Expected rolls sum not applied, ignore counter";
    public const float GrowSeconds = 0.3f;

    public MainProgressBarFeature? mainProgressBarFeature;
    public MainProgressBarUI mainProgressBarUI = null!;
    public MainGamePage? mainGamePage;
    public readonly Queue<BarUpdateData> barUpdateQueue = new();
    public string? currentBarId;

    private bool m_following;
    private long m_shownSeconds = long.MinValue;

    /// <summary>The widget's scene object.</summary>
    public SceneObject ParentUI => mainProgressBarUI.Owner;

    private MainProgressBarFeature? Feature => mainProgressBarFeature ??= MainProgressBarFeature.Instance;

    /// <summary>Builds the widget beside the page's left column, hidden until a ready campaign shows on it.</summary>
    public static MainProgressBarUIController Build(MainGamePage page)
    {
        var holder = Widgets.Node("MainProgressBarHolder", page.Owner, new Vector2(420, 210));
        holder.Rect().Anchor = new Vector2(1, 1);
        holder.Rect().Pivot = new Vector2(1, 1);
        holder.Rect().AnchoredPosition = new Vector2(-30, -418);
        // Under the page's popups and overlays, like the left column it goes with.
        if (page.View?.shopButton.Owner.Parent is { } column && column.Parent == page.Owner) holder.SiblingIndex = column.SiblingIndex + 1;
        var ui = MainProgressBarUI.Build(holder);
        ui.Owner.Rect().Stretch();
        ui.Owner.SetActive(false);
        var controller = holder.AddComponent<MainProgressBarUIController>();
        controller.mainProgressBarUI = ui;
        controller.mainGamePage = page;
        return controller;
    }

    protected override void OnDisable() => StopMainProgressBar();

    protected override void OnDestroy() => StopListeningEvents();

    // The time left, written only when its shown second changes.
    protected override void Update()
    {
        if (!m_following || Feature is not { IsReady: true } feature) return;
        var seconds = (long)feature.TimeRemaining.TotalSeconds;
        if (seconds == m_shownSeconds) return;
        m_shownSeconds = seconds;
        mainProgressBarUI.SetTimeDisplay(feature.TimeRemaining);
    }

    public void Grow(float scale, float seconds)
    {
        if (scale > 0 && !m_following && IsActiveAndEnabled) StartMainProgressBar();
        var t = ParentUI.Transform;
        t.KillTweens();
        if (seconds <= 0) t.LocalScale = new Vector3(scale);
        else t.ScaleTo(scale, GrowSeconds);
    }

    public void StartListeningEvents()
    {
        StopListeningEvents();
        if (Feature is { } feature) feature.OnStateChanged += OnFeatureStateChanged;
    }

    public void StopListeningEvents()
    {
        if (Feature is { } feature) feature.OnStateChanged -= OnFeatureStateChanged;
    }

    public void StartMainProgressBar()
    {
        m_following = true;
        StartListeningEvents();
        if (Feature is not { IsReady: true } feature) return;
        currentBarId = feature.BarId;
        ParentUI.SetActive(true);
        ShowActiveBar(feature);
        m_shownSeconds = (long)feature.TimeRemaining.TotalSeconds;
        mainProgressBarUI.SetTimeDisplay(feature.TimeRemaining);
    }

    /// <summary>Stops following: the widget hides and changes not yet played are dropped.</summary>
    public void StopMainProgressBar()
    {
        m_following = false;
        StopListeningEvents();
        ParentUI.SetActive(false);
        barUpdateQueue.Clear();
        currentBarId = null;
    }

    public void ForceUpdateBar(Sprite? token, int amount, int target, CampaignRewardType rewardType, int rewardCount)
    {
        mainProgressBarUI.SetCollectibleUI(token, amount, target);
        mainProgressBarUI.SetRewardUIDisplay(rewardType, rewardCount.ToString(CultureInfo.InvariantCulture), mainGamePage?.IsMedicalEventActive == true);
    }

    private void ShowActiveBar(MainProgressBarFeature feature) =>
        ForceUpdateBar(feature.Asset(MainBarAssetType.PROGRESS_BAR_TOKEN), feature.CollectiblesAmount, feature.CollectiblesTarget, feature.RewardType,
            feature.RewardCount);

    private void OnFeatureStateChanged()
    {
        if (Feature is not { } feature) return;
        ParentUI.SetActive(feature.IsReady || barUpdateQueue.Count > 0);
        if (!feature.IsReady) return;
        if (currentBarId != null && (currentBarId == feature.BarId || barUpdateQueue.Count > 0))
        {
            var queued = barUpdateQueue.FirstOrDefault(e => e.id == feature.BarId);
            if (queued != null)
            {
                queued.amount = feature.CollectiblesAmount;
                queued.target = feature.CollectiblesTarget;
                return;
            }
            barUpdateQueue.Enqueue(new BarUpdateData
            {
                id = feature.BarId, amount = feature.CollectiblesAmount, target = feature.CollectiblesTarget, rewardType = feature.RewardType,
                rewardCount = feature.RewardCount, token = feature.Asset(MainBarAssetType.PROGRESS_BAR_TOKEN),
            });
            return;
        }
        currentBarId = feature.BarId;
        ShowActiveBar(feature);
        m_shownSeconds = (long)feature.TimeRemaining.TotalSeconds;
        mainProgressBarUI.SetTimeDisplay(feature.TimeRemaining);
    }

    /// <summary>
    /// The "+n" popup, then every queued change in order; a completed bar's reward is played (and granted) by the
    /// page before the next change. The rolls the backend already counted are taken off the device's count first and
    /// added back by their animations. Ends with the dog's record saved.
    /// </summary>
    public async Task UpdateProgressUI(int tokenToAdd)
    {
        await mainProgressBarUI.ShowEarnedCountPopup(tokenToAdd.ToString(CultureInfo.InvariantCulture));
        var rollsSum = barUpdateQueue.Where(e => e.rewardType == CampaignRewardType.ROLLS && e.Completed).Sum(e => e.rewardCount);
        var accrued = false;
        if (DataBaseRef.UserData is { } user && user.rolls - rollsSum >= 0)
        {
            user.rolls -= rollsSum;
            accrued = true;
        }
        else
        {
            Utility.LogWarning(nameof(MainProgressBarUIController), RollsNotAppliedWarning);
        }
        Task? healthCheck = null;
        while (barUpdateQueue.Count > 0)
        {
            var entry = barUpdateQueue.Dequeue();
            if (entry.id != currentBarId)
            {
                ForceUpdateBar(entry.token, entry.amount, entry.target, entry.rewardType, entry.rewardCount);
                currentBarId = entry.id;
            }
            await mainProgressBarUI.UpdateProgressDisplay(entry.amount, entry.target);
            if (!entry.Completed) continue;
            switch (entry.rewardType)
            {
                case CampaignRewardType.ROLLS:
                    await MainGamePage.AddAccuredRollsToShownPage(entry.rewardCount, !accrued);
                    break;
                case CampaignRewardType.PLUMOS:
                    if (mainGamePage != null) await mainGamePage.AddAccuredPlumo(entry.rewardCount);
                    healthCheck ??= CheckPetHealth();
                    break;
                case CampaignRewardType.KIBBLES:
                    if (mainGamePage != null) await mainGamePage.AddAccuredKibbles(entry.rewardCount);
                    healthCheck ??= CheckPetHealth();
                    break;
            }
        }
        if (healthCheck != null) await healthCheck;
        await EndPointManager.UpdateCurrentPetDataAsync();
        if (Feature is not { IsReady: true } feature)
        {
            ParentUI.SetActive(false);
            return;
        }
        if (currentBarId != feature.BarId) ShowActiveBar(feature);
    }

    /// <summary>The current dog's health from the backend, into the dogs the game holds.</summary>
    public async Task CheckPetHealth()
    {
        if (!int.TryParse(DataBaseRef.currentPetIdStatic, NumberStyles.Integer, CultureInfo.InvariantCulture, out var petId)) return;
        var reply = await EndPointManager.GetPetsHealthAsync([petId]);
        if (reply?.result == null) return;
        foreach (var health in reply.result)
        {
            var key = health.petId.ToString(CultureInfo.InvariantCulture);
            if (DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(key, out var pet))
            {
                Utility.Log(nameof(MainProgressBarUIController), $"Pet {health.petId} has {health.health} health.");
                pet.healthBar = health.health;
            }
            else
            {
                Utility.LogWarning(nameof(MainProgressBarUIController), "PetId " + key + " not found in collection for HealthLogic");
            }
        }
    }
}
