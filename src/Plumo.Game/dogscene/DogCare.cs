using System.Collections;
using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The dog's touch care in the main scene. Each frame it reads the one touch: rubbing the dog pets it (health, and
/// a few kibbles a day), and during a shower the held soap, then the shower head, wash it. It also owns the dirt
/// look, the paw guide, the dog's turn toward a camera and the touch switch full-screen pages use.
/// Main thread only: the frame handler and the routines share the flags, and <see cref="PettingNow"/> keeps a
/// second petting, soap or water routine from running its loop.
/// </summary>
public sealed partial class DogCare : Component
{
    public const string PrizeSettingsKey = "PettingPrizeSettings";
    public const string QuickShowerKey = "quick_shower_rolls";
    public const string GroupEventKey = "pettingPrizeDefault.groupEvent";
    public const string DogTouchSource = "DogTouch";
    public const float showerTime = 1.5f;
    public const float QuickShowerTime = 3.5f;
    public const float QuickSoapTime = 3.5f;
    public const int PettingOpensAtRolls = 5;

    private const float Tick = 0.1f;
    private Routine? m_dogState;
    private Routine? m_rotation;
    private DateTime m_datevalue1;
    private DateTime m_datevalue2;

    public enum DogState { coorloop = 0, petting = 1 }

    /// <summary>A roll milestone asks for the paw guide: loops, and whether it is the tutorial's.</summary>
    public static event Action<int, bool>? playDogTouchAnimation;

    /// <summary>The main page starts a shower.</summary>
    public static event Action? startShowerAction;

    /// <summary>Full-screen pages switch the dog's touch off on show and on again on hide.</summary>
    public static event Action<bool>? SetDogTouchAction;

    /// <summary>A mini-game takes the dog's render camera over.</summary>
    public static event Action<bool>? SetRenderCameraAction;

    public static void PlayDogTouchAnimation(int loops, bool isTutorial) => playDogTouchAnimation?.Invoke(loops, isTutorial);
    public static void StartShower() => startShowerAction?.Invoke();
    public static void SetDogTouch(bool touchable) => SetDogTouchAction?.Invoke(touchable);
    public static void SetRenderCameraOn(bool on) => SetRenderCameraAction?.Invoke(on);

    public AnimalUnitSelector? animalUnitSelector { get; set; }
    public HealthBar? healthBar { get; set; }
    public Camera? renderCamera { get; set; }
    public ParticleSystem? partical { get; set; }
    public ParticleSystem? doshEffectInProgress { get; set; }
    public ParticleSystem? soapEffectInProgress { get; set; }
    public SphereCollider? dogCollider { get; set; }

    /// <summary>The container that turns toward cameras and tiles.</summary>
    public SceneObject? dogCon { get; set; }

    /// <summary>Draws the random choices (a line or not, the wait to the next prize).</summary>
    public Random Random { get; set; } = new();

    public bool isActive { get; private set; }
    public bool touchable { get; private set; } = true;
    public bool activeFlag { get; private set; }
    public bool soap { get; private set; }
    public bool dosh { get; private set; }
    public bool showerRightNow { get; private set; }
    public bool PettingNow { get; private set; }
    public double PettingTime { get; private set; }
    public double TimeToNextPrize { get; private set; }
    public int rollsSum { get; private set; }
    public int maxSumPrizePetting { get; private set; } = 12;
    public int prizePerPetting { get; private set; } = 2;

    /// <summary>Collider radius while petting, so a finger sliding around the dog keeps it.</summary>
    public float normalColliderSize { get; set; } = 0.9f;

    /// <summary>Collider centre height and radius while the water step is due (the shower head is held higher).</summary>
    public float doshHeight { get; set; } = 0.75f;
    public float doshRadius { get; set; } = 0.8f;

    public float pettingHeight { get; private set; }
    public float pettingRadius { get; private set; }

    private Camera? MainCam => Camera.Main;
    private AnimalUnit? Unit => animalUnitSelector?.CurrentUnit;
    private static DogSceneHooks Hooks => DogSceneHooks.Current;

    /// <summary>Whether a player with <paramref name="rolls"/> rolls in total in quick mode (no key: never).</summary>
    public static bool IsQuickShower(int rolls)
    {
        var value = RemoteConfig.GetValue(QuickShowerKey);
        return value.HasValue && long.TryParse(value.StringValue, out var threshold) && rolls >= threshold;
    }

    /// <summary>Health a petting prize adds: a fifth of what is missing, at least 4, never past full (but 4 at full).</summary>
    public static int PettingHealth(int health)
    {
        var missing = 100f - health;
        var amount = 0.2f * missing;
        amount = amount < 4f ? 4f : MathF.Min(amount, missing);
        return (int)amount;
    }

    protected override void OnCreate()
    {
        PettingNow = false;
        rollsSum = CachedRolls();
        SetRenderCameraAction += SetRenderCamera;
    }

    protected override void Start()
    {
        playDogTouchAnimation += EnablePawGuideAnimation;
        DragObject.DoshAction += SetDosh;
        DragObject.SoapAction += SetSoap;
        startShowerAction += OnShowerStarted;
        if (dogCollider != null)
        {
            pettingHeight = dogCollider.Center.Y;
            pettingRadius = dogCollider.Radius;
        }
        ReadPrizeSettings();
    }

    protected override void OnEnable()
    {
        SetDogTouchAction += SetDogTouchable;
        isTriggeredFromTutorial = false;
        MakeDogClean(0);
    }

    protected override void OnDisable()
    {
        SetDogTouchAction -= SetDogTouchable;
        isTriggeredFromTutorial = false;
        HidePawNow();
        partical?.Stop();
        SoundManager.instance?.Pause("breath");
        PettingNow = false;
    }

    protected override void OnDestroy()
    {
        playDogTouchAnimation -= EnablePawGuideAnimation;
        DragObject.DoshAction -= SetDosh;
        DragObject.SoapAction -= SetSoap;
        startShowerAction -= OnShowerStarted;
        SetRenderCameraAction -= SetRenderCamera;
    }

    private void ReadPrizeSettings()
    {
        var text = RemoteConfig.GetValue(PrizeSettingsKey).StringValue;
        PettingPrizeSettings? settings;
        try
        {
            settings = string.IsNullOrWhiteSpace(text) ? null : JsonConvert.DeserializeObject<PettingPrizeSettings>(text);
        }
        catch (JsonException)
        {
            settings = null;
        }
        if (settings == null) return;
        maxSumPrizePetting = settings.maxSumPrizePetting;
        prizePerPetting = settings.prizePerPetting;
        if (!StoredSettings.HasKey(GroupEventKey))
        {
            if (settings.groupEvent) FirebaseAnalyticsEvents.PettingPrizeSettingsA();
            else FirebaseAnalyticsEvents.PettingPrizeSettingsB();
            StoredSettings.SetString(GroupEventKey, "1");
        }
    }

    private static int CachedRolls() => DataBaseRef.UserData?.rollsSum ?? 0;

    protected override void Update()
    {
        if (!touchable)
        {
            if (activeFlag)
            {
                activeFlag = false;
                DisablePawGuideAnimation(false);
            }
            return;
        }
        if (Hooks.IsTouchCovered())
        {
            activeFlag = false;
            return;
        }
        activeFlag = true;
        if (Input.TouchCount != 1) return;
        var touch = Input.GetTouch(0);
        var overUi = EventSystem.IsPointerOverUI;
        switch (touch.Phase)
        {
            case TouchPhase.Moved when soap || dosh || !overUi:
                isActive = true;
                OnRub(touch.Position);
                break;
            // A rub ends where the finger lifts, even over a reward that flew in under it meanwhile.
            case TouchPhase.Ended when (!overUi || isActive) && !isTriggeredFromTutorial:
                StopRub();
                break;
            case TouchPhase.Began when !overUi:
                isActive = true;
                m_datevalue1 = OnlineTime.GetRealTime();
                if (rollsSum < PettingOpensAtRolls)
                {
                    rollsSum = CachedRolls();
                    return;
                }
                if (HitsDog(touch.Position) == true && !soap && !dosh && !showerRightNow) StartRoutine(Petting());
                break;
        }
    }

    private void OnRub(Vector2 position)
    {
        var hit = HitsDog(position);
        if (hit == null) return;
        if (hit == false)
        {
            partical?.Stop();
            SoundManager.instance?.Pause("breath");
            return;
        }
        if (dosh && !soap)
        {
            StartRoutine(Water());
            Unit?.PlayAnimationIfNotPlaying(AnimalUnit.Animations.Jumping, 0f);
        }
        else if (soap && !dosh)
        {
            StartRoutine(Soap());
            Unit?.PlayAnimationIfNotPlaying(AnimalUnit.Animations.Jumping, 0f);
        }
        else if (!soap && !dosh)
        {
            if (rollsSum <= PettingOpensAtRolls - 1) rollsSum = CachedRolls();
            else if (!showerRightNow) StartRoutine(Petting());
        }
    }

    // Null when the ray hits nothing, false when it hits something else, true on this dog.
    private bool? HitsDog(Vector2 position)
    {
        if (MainCam is not { } cam) return null;
        if (!Physics.RaycastFromScreen(cam, position, out var hit)) return null;
        return hit.Collider.GetComponentInParent<DogCare>() == this;
    }

    /// <summary>The finger lifted: petting ends, the idle view and, a second later, the normal layout come back.</summary>
    public void StopRub()
    {
        if (!touchable) return;
        m_datevalue2 = OnlineTime.GetRealTime();
        if (m_datevalue2 < m_datevalue1) return;
        if (rollsSum <= PettingOpensAtRolls - 1) rollsSum = CachedRolls();
        if (!isActive) return;
        isActive = false;
        partical?.Stop();
        SoundManager.instance?.Pause("breath");
        // A finger lifted mid-shower (a stray tap, a tool put down) keeps the shower's close view; the shower's
        // end brings the idle camera back.
        if (Hooks.IsMainPageActive() && !showerRightNow)
        {
            CamerasController.SelectCamera(CameraType.IdleCam);
            RunDogState(DogState.coorloop);
        }
    }

    private IEnumerator Petting()
    {
        if (Hooks.IsDogWalking() || Hooks.IsAutoRollOn()) yield break;
        if (dogCollider != null) dogCollider.Radius = normalColliderSize;
        CamerasController.SelectCamera(CameraType.PettingCam);
        if (partical is { IsPlaying: false }) partical.Play();
        Unit?.Animator?.SetBool(DogClips.PettingBool, true);
        SoundManager.instance?.PlayOnce("breath");
        if (PettingNow) yield break;
        TimeToNextPrize = 1;
        PettingNow = true;
        PettingTime = 0;
        RunDogState(DogState.petting);
        shouldContinueShowingPaw = true;
        EnablePawGuideAnimation(guidePawClickCycles, false);
        while (isActive && touchable)
        {
            yield return new WaitSeconds(Tick);
            PettingTime = Math.Round(PettingTime + Tick, 1);
            if (PettingTime < TimeToNextPrize) continue;
            if (Random.Next(1, 3) == 2 && Hooks.PersonalMessages() is { Count: > 0 } lines)
            {
                var line = lines[Random.Next(lines.Count)];
                TimeToNextPrize += line.Length * 0.1 + 2;
                Hooks.ShowDogMessage(line, 3f);
            }
            else
            {
                TimeToNextPrize += 2.0 + Random.NextDouble();
            }
            StartRoutine(Prize());
        }
        FirebaseAnalyticsEvents.LogPet(PettingTime);
        PettingTime = 0;
        shouldContinueShowingPaw = false;
        yield return new WaitSeconds(1f);
        PettingNow = false;
        Unit?.PlayAnimation(AnimalUnit.Animations.PettingToSit, 0f);
        Unit?.Animator?.SetBool(DogClips.PettingBool, false);
    }

    private IEnumerator Prize()
    {
        yield return null;
        var pet = CurrentPet();
        if (pet != null && int.TryParse(pet.id, out var petId))
        {
            DogHealth.AddHealth(petId, PettingHealth(pet.healthBar), AddHealthReason.PETTING);
        }
        SoundManager.instance?.Play("smallWin");
        yield return new WaitSeconds(0.5f);
        var user = DataBaseRef.UserData;
        if (user == null || healthBar?.HealthBarParent is not { ActiveInHierarchy: true }) yield break;
        if (user.pettingPrizeCounter >= maxSumPrizePetting) yield break;
        user.pettingPrizeCounter += prizePerPetting;
        // Stored first, so the daily cap outlives a restart and the backend credits the prize before the save brings it.
        Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.PettingPrizeCounter, user.pettingPrizeCounter));
        Hooks.AddKibbles(prizePerPetting, DogTouchSource);
    }

    private static MyPets? CurrentPet() =>
        DataBaseRef.currentPetIdStatic is { } id && DataBaseRef.pets?.petCollection.TryGetValue(id, out var p) == true ? p : null;

    private void RunDogState(DogState state)
    {
        StopRoutine(m_dogState);
        m_dogState = StartRoutine(DogStateRoutine(state));
    }

    private IEnumerator DogStateRoutine(DogState state)
    {
        if (state == DogState.petting)
        {
            shouldContinueShowingPaw = false;
            Hooks.SetPettingUI(true);
            yield break;
        }
        if (isTriggeredFromTutorial) yield break;
        yield return new WaitSeconds(1f);
        Hooks.SetPettingUI(false);
        DisablePawGuideAnimation(false);
    }

    // --- Shower -------------------------------------------------------------------------------------------------

    private void OnShowerStarted() => showerRightNow = true;

    public void SetSoap(bool held)
    {
        if (IsQuickShower(DataBaseRef.UserData?.rollsSum ?? 0)) StartRoutine(QuickSoap());
        SetDogTouchable(true);
        soap = held;
        SoundManager.instance?.Play("smallWin");
    }

    public void SetDosh(bool held)
    {
        if (IsQuickShower(DataBaseRef.UserData?.rollsSum ?? 0)) StartRoutine(QuickWater());
        SetDogTouchable(true);
        dosh = held;
        SoundManager.instance?.Play("smallWin");
    }

    private IEnumerator Soap()
    {
        if (PettingNow) yield break;
        PettingTime = 0;
        PettingNow = true;
        shouldContinueShowingPaw = true;
        TimeToNextPrize = showerTime;
        while (isActive && soap)
        {
            yield return new WaitSeconds(Tick);
            PettingTime = Math.Round(PettingTime + Tick, 1);
            if (soapEffectInProgress is { IsPlaying: false }) soapEffectInProgress.Play();
            if (PettingTime >= showerTime) SoapDone();
        }
        shouldContinueShowingPaw = false;
        PettingNow = false;
    }

    private IEnumerator Water()
    {
        if (PettingNow) yield break;
        PettingTime = 0;
        PettingNow = true;
        shouldContinueShowingPaw = true;
        TimeToNextPrize = showerTime;
        while (isActive && dosh)
        {
            yield return new WaitSeconds(Tick);
            PettingTime = Math.Round(PettingTime + Tick, 1);
            if (doshEffectInProgress is { IsPlaying: false }) doshEffectInProgress.Play();
            Dirt = 1f - (float)(PettingTime / TimeToNextPrize);
            if (PettingTime >= showerTime) WaterDone();
        }
        shouldContinueShowingPaw = false;
        PettingNow = false;
    }

    private IEnumerator QuickSoap()
    {
        if (PettingNow) yield break;
        PettingNow = true;
        yield return new WaitSeconds(QuickSoapTime);
        SoapDone();
        PettingNow = false;
        FirebaseAnalyticsEvents.LogPet(QuickSoapTime);
    }

    private IEnumerator QuickWater()
    {
        if (PettingNow) yield break;
        PettingNow = true;
        MakeDogClean(QuickShowerTime);
        yield return new WaitSeconds(QuickShowerTime);
        WaterDone();
        PettingNow = false;
    }

    /// <summary>Raised with the tool to show or hide when the soap step is done.</summary>
    private void SoapDone()
    {
        FirebaseAnalyticsEvents.Shower_soap_started();
        DragObject.Switch(DragObject.ObjectType.soap, false);
        DragObject.Switch(DragObject.ObjectType.dosh, true);
        soap = false;
        if (dogCollider != null)
        {
            dogCollider.Center = dogCollider.Center with { Y = doshHeight };
            dogCollider.Radius = doshRadius;
        }
    }

    private void WaterDone()
    {
        FirebaseAnalyticsEvents.Shower_water_started();
        MakeDogClean(0);
        Hooks.ShowerCompleted();
        soapEffectInProgress?.Stop();
        doshEffectInProgress?.Stop();
        dosh = false;
        showerRightNow = false;
        if (dogCollider != null)
        {
            dogCollider.Center = dogCollider.Center with { Y = pettingHeight };
            dogCollider.Radius = pettingRadius;
        }
    }

    // --- Switches and turns -------------------------------------------------------------------------------------

    /// <summary>Touch care on or off; off puts the dog on the layer touch rays ignore.</summary>
    public void SetDogTouchable(bool value)
    {
        touchable = value;
        var layer = value ? Layers.Default : Layers.IgnoreRaycast;
        Owner.Layer = layer;
        foreach (var c in Owner.GetComponentsInChildren<Collider>(includeInactive: true)) c.Owner.Layer = layer;
    }

    public void SetRenderCamera(bool on)
    {
        if (renderCamera != null) renderCamera.Enabled = on;
        healthBar?.HealthBarParent?.SetActive(!on);
    }

    /// <summary>Turns the dog container toward <paramref name="target"/> about the vertical only.</summary>
    public void SmoothlyRotateToTarget(Transform target, float waitTime, float speed)
    {
        if (!Owner.ActiveInHierarchy) return;
        StopRoutine(m_rotation);
        m_rotation = StartRoutine(Rotate(target, waitTime, speed));
    }

    private IEnumerator Rotate(Transform target, float waitTime, float speed)
    {
        yield return null;
        if (waitTime > 0) yield return new WaitSeconds(waitTime);
        var con = (dogCon ?? Owner).Transform;
        if (target.Owner.IsDestroyed) yield break;
        var at = target.Position with { Y = con.Position.Y };
        if ((at - con.Position).LengthSquared() < 1e-8f) yield break;
        var rotation = MathUtil.LookRotation(at - con.Position, Vector3.UnitY);
        if (speed <= 0) con.Rotation = rotation;
        else con.RotateTo(rotation, speed);
    }

    public void LookAtTarget(Vector3 point)
    {
        var con = (dogCon ?? Owner).Transform;
        var at = point with { Y = con.Position.Y };
        if ((at - con.Position).LengthSquared() > 1e-8f) con.Rotation = MathUtil.LookRotation(at - con.Position, Vector3.UnitY);
    }

    public void ResetDogCon()
    {
        var con = (dogCon ?? Owner).Transform;
        con.LocalPosition = Vector3.Zero;
        con.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Starts the idle routine and paints the dog (nothing in the game calls it yet).</summary>
    public void InitMainAvatar(PlumoBodyColors colors, int happiness, bool startAsleep, bool playAnimation)
    {
        if (playAnimation) Unit?.StartAI(happiness, startAsleep);
        Unit?.SetAnimalColorByBodyColors(colors, false);
        healthBar?.SetHealthBar(happiness / 100);
    }

    /// <summary>Starts the idle routine asleep and paints the six parts (nothing in the game calls it yet).</summary>
    public void InitDogAI(Vector4 body, Vector4 nose, Vector4 rightEar, Vector4 chest, Vector4 leftEar, Vector4 spots, int happiness,
        bool delivered, bool lostDog)
    {
        Unit?.StartAI(happiness, startAsSleep: true);
        Unit?.SetAnimalColor(body, nose, rightEar, chest, leftEar, spots, false);
    }

    public void SetTheAvatars(bool on) { }
}

/// <summary>The record of the remote "PettingPrizeSettings".</summary>
public sealed class PettingPrizeSettings
{
    public int maxSumPrizePetting { get; set; } = 12;
    public int prizePerPetting { get; set; } = 2;
    public int healthPerPetting { get; set; }
    public bool groupEvent { get; set; }
}
