using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The dog's heart bar: a heart filled to the dog's health, in the art of the dog's level (pink, bronze, silver,
/// gold by the boxes delivered to it), the infinity shield and an optional percentage. It floats over the dog's
/// head, placed each frame from the dog's world position. Main thread only.
/// </summary>
public sealed partial class HealthBar : Component
{
    public const float lowHealthAnimationTime = 2f;
    public const float alphaAnimation = 0.3f;
    public const int LowHealth = 40;

    private Sequence? m_show;
    private Tween? m_fill;
    private Tween? m_beat;
    private Tween? m_blink;

    public SceneObject? HealthBarParent { get; set; }
    public Image? healthBarImage { get; set; }
    public Image? background { get; set; }
    public Label? healthText { get; set; }
    public Image? infinityShield { get; set; }

    /// <summary>The bar's own sparkle, coloured by level.</summary>
    public ParticleSystem? particleSystem { get; set; }

    /// <summary>Whose fill particles take the level's colour too.</summary>
    public DogHealth? healthManager { get; set; }

    /// <summary>What the bar floats over, and how far above it.</summary>
    public Transform? Anchor
    {
        get => Follower?.Target;
        set
        {
            if (Follower != null) Follower.Target = value;
        }
    }

    private ScreenFollower? Follower => HealthBarParent?.GetComponent<ScreenFollower>();

    public int health { get; private set; }
    public int Level { get; private set; } = 1;
    public bool isHealthVisible { get; private set; }
    public bool IsBlinking => m_blink is { IsActive: true };
    public bool IsBeating => m_beat is { IsActive: true };

    /// <summary>The heart the reward animations fly to.</summary>
    public Transform? HeartUI => background?.Transform;

    public SceneObject? CanvasParent { get; private set; }

    /// <summary>The main page shows or hides the infinity shield.</summary>
    public static event Action<bool>? OnShowInfinityShield;

    public static void ShowInfinityShield(bool show) => OnShowInfinityShield?.Invoke(show);

    /// <summary>Level 1 to 4 by the boxes delivered to the dog.</summary>
    public static int LevelFor(int deliveries) => deliveries switch
    {
        <= 0 => 1,
        <= 2 => 2,
        <= 6 => 3,
        _ => 4,
    };

    /// <summary>How full the heart shows: a dog in need still shows some red.</summary>
    public static float FillFor(int health) =>
        health < 10 ? Math.Clamp(health / 100f, 0.15f, 1f) : Math.Clamp(health / 100f, 0.25f, 1f);

    public void UpdateHealthBar(int newHealth, int deliveries)
    {
        health = newHealth;
        Level = LevelFor(deliveries);
        var art = s_levels[Level - 1];
        if (healthBarImage != null) healthBarImage.Sprite = HeartSprite(Level);
        if (particleSystem != null) particleSystem.StartColor = art.Particles;
        if (healthManager?.HealthBarFillPartical is { } fill) fill.StartColor = art.Particles;
        if (infinityShield != null) infinityShield.Sprite = ShieldSprite(Level);
        ShowHealthBar();
    }

    public void ShowHealthBar()
    {
        if (HealthBarParent == null || healthBarImage == null) return;
        var target = FillFor(health);
        if (healthText != null)
        {
            healthText.Owner.SetActive(RemoteConfig.ShowHeartPercentageOnDogPage);
            healthText.Text = health.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        StopAllRoutines();
        if (health >= LowHealth)
        {
            Tweens.Complete(healthBarImage);
            m_blink = null;
            healthBarImage.Color = Vector4.One;
            if (background != null) background.Color = background.Color with { W = 1f };
        }
        HealthBarParent.SetActive(true);
        var fill = healthBarImage;
        // A show while the bar pops in leaves the pop running and only moves the fill.
        m_fill?.Kill();
        m_fill = Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, target, 0.5f).SetTarget(this).BindTo(Owner);
        if (!isHealthVisible)
        {
            var root = HealthBarParent.Transform;
            root.LocalScale = Vector3.Zero;
            StopHeartbeat();
            m_fill.SetDelay(0.75f);
            m_show?.Kill();
            m_show = Tween.Sequence()
                .Append(root.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack))
                .Join(fill.Transform.PunchScale(new Vector3(0.3f), 0.25f, 5, 1f))
                .AppendInterval(0.35f) // the heartbeat starts once the fill is in, 0.75 s after the pop began
                .SetDelay(0.5f);
            m_show.OnComplete(StartHeartbeat);
            m_show.SetTarget(this).BindTo(Owner);
        }
        isHealthVisible = true;
    }

    public void HideHealthBar()
    {
        isHealthVisible = false;
        if (HealthBarParent == null) return;
        m_show?.Kill();
        m_fill?.Kill();
        StopHeartbeat();
        var root = HealthBarParent;
        root.Transform.ScaleTo(0f, 0.4f).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (healthBarImage != null) Tweens.Kill(healthBarImage);
            if (background != null) Tweens.Kill(background);
            root.Transform.KillTweens();
            root.SetActive(false);
        });
    }

    public void SetInfinityShield(bool show) => infinityShield?.Owner.SetActive(show);

    /// <summary>Sets the fill to a level directly (the avatar's first show).</summary>
    public void SetHealthBar(int newHealth)
    {
        if (healthBarImage is { } fill) Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, newHealth, 1f).SetTarget(fill);
        if (healthText != null) healthText.Text = newHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // Beats slowly while the dog is fine; fast with a fading heart when it needs care.
    private void StartHeartbeat()
    {
        if (HealthBarParent == null || healthBarImage == null) return;
        StopHeartbeat();
        var low = health < LowHealth;
        var period = low ? lowHealthAnimationTime / 2f : lowHealthAnimationTime;
        m_beat = HealthBarParent.Transform.ScaleTo(1.2f, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (low)
        {
            var fill = healthBarImage;
            m_blink = Tween.To(() => fill.Color.W, a => fill.Color = fill.Color with { W = a }, alphaAnimation, 1f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(fill).BindTo(Owner);
        }
    }

    private void StopHeartbeat()
    {
        m_beat?.Kill();
        m_beat = null;
        m_blink?.Kill();
        m_blink = null;
        if (healthBarImage != null) healthBarImage.Color = healthBarImage.Color with { W = 1f };
    }

    protected override void Start()
    {
        CanvasParent = HealthBarParent?.Parent;
        infinityShield?.GetComponent<Button>()?.OnClick.AddListener(() =>
            ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.infinityHealthShield ?? "", 4f));
    }

    protected override void OnEnable()
    {
        SetInfinityShield(false);
        DogHealth.onHealthChanged += UpdateHealthBar;
        DogHealth.onHealthBarHide += HideHealthBar;
        DogHealth.onHealthBarShow += ShowHealthBar;
        OnShowInfinityShield += SetInfinityShield;
    }

    protected override void OnDisable()
    {
        DogHealth.onHealthChanged -= UpdateHealthBar;
        DogHealth.onHealthBarHide -= HideHealthBar;
        DogHealth.onHealthBarShow -= ShowHealthBar;
        OnShowInfinityShield -= SetInfinityShield;
        SetInfinityShield(false);
    }

    protected override void OnDestroy() => infinityShield?.GetComponent<Button>()?.OnClick.RemoveAllListeners();
}
