/*
 * Runs one dog of the guessing game from black figure to revealed answer. HideDog sets the plain
 * state, Init arms the dog with its data and the game's callbacks, and Update then drains
 * petTimeLeft while a finger is on the dog or a still touch has started the reveal. At zero
 * RevealDog locks the dog and fades in its colours, and onDogPressed reports it. The static
 * OnDogStartedPetting event links the dogs; each listens from Init until its reveal, HideDog or
 * destruction.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One of the three places: a dog standing black on its tile until a held finger reveals its colours, and its info
/// panel. A still touch starts the reveal and takes a try at once; a moving one only runs the timer, and its try is
/// taken when the reveal completes. Touching another dog resets the timer. Main thread only.
/// </summary>
public sealed class PetYourDogDogController : Component
{
    public const float RevealFade = 0.5f;

    public int dogIndex;
    /// <summary>
    /// clickedOnDog marks a reveal begun by a still touch, dogInit holds from Init to the reveal,
    /// and isDogDisabled keeps a revealed dog from being revealed again until HideDog.
    /// </summary>
    public bool isPlayerDog, canPetDog, clickedOnDog, dogInit, isDogDisabled;
    public float petTimeMax = 2f;
    public float petTimeLeft;
    private Action<int, bool>? onDogPressed;
    private Action<int>? onDogStartTouching, onDogStartRevealing;
    public PlumoBodyColors dogColorData;
    public Vector4 defaultTileColor = Theme.Hex("#E8D8C6"), rightTileColor = Theme.Colors.Success, wrongTileColor = Theme.Colors.Danger;

    public MeshRenderer? tile;
    public SceneObject? infoPanel;
    public Label? infoLabel, infoValue, wrongDogText;
    public ProgressBar? infoBar;
    public SceneObject? dogModel;
    public ParticleSystem? particles;
    private PetYourDogMiniGame? m_game;
    private bool m_subscribed;

    public Model? Model => dogModel?.GetComponent<Model>();

    /// <summary>
    /// Leaves clickedOnDog and isDogDisabled as they are, so a dog that has been revealed needs
    /// HideDog before the next Init, or Update would not reveal it again.
    /// </summary>
    public void Init(PetYourDogMiniGame game, PetYourDogInfo dogInfo, int dogIndex, Action<int, bool> onDogPressed, Action<int> onDogStartTouching,
        Action<int> onDogStartRevealing, bool isPlayerDog, PlumoBodyColors dogColors, AnimalUnit.AnimalType dogType)
    {
        _ = dogType;
        m_game = game;
        this.dogIndex = dogIndex;
        (this.onDogPressed, this.onDogStartTouching, this.onDogStartRevealing) = (onDogPressed, onDogStartTouching, onDogStartRevealing);
        this.isPlayerDog = isPlayerDog;
        dogColorData = dogColors;
        infoPanel?.SetActive(true);
        if (infoLabel != null) infoLabel.Text = dogInfo.name;
        var bar = dogInfo.infoType == PetYourDogInfoType.bar;
        infoBar?.Owner.SetActive(bar);
        infoValue?.Owner.SetActive(!bar);
        // A value of 0 still fills a third of the bar: 0 gives 0.33, 1 about 0.66, and from 2.01
        // on the bar is full.
        if (bar && infoBar != null) infoBar.Value = BarFill(dogInfo.value);
        if (!bar && infoValue != null) infoValue.Text = ((int)dogInfo.value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        wrongDogText?.Owner.SetActive(false);
        canPetDog = true;
        Play(AnimalUnit.Animations.Jumping);
        petTimeLeft = petTimeMax;
        if (!m_subscribed) PetYourDogMiniGame.OnDogStartedPetting += OtherDogTouched;
        m_subscribed = true;
        dogInit = true;
    }

    /// <summary>The info bar's fill for a value.</summary>
    public static float BarFill(float value) => Math.Min(value / 3f + 0.33f, 1f);

    /// <summary>Back to a black dog on a plain tile, before a new game.</summary>
    public void HideDog()
    {
        if (Model is { } model)
        {
            for (var i = DogModel.SlotBody; i <= DogModel.SlotHead; i++) model.SetSlotColor(i, new Vector4(0, 0, 0, 1));
        }
        if (tile != null) tile.Material.Color = defaultTileColor;
        infoPanel?.SetActive(true);
        wrongDogText?.Owner.SetActive(false);
        isDogDisabled = clickedOnDog = false;
        dogInit = canPetDog = false;
        Leave();
    }

    protected override void Update()
    {
        if (!dogInit || m_game == null || !m_game.GameStarted) return;
        var dt = Time.DeltaTime;
        // Once a still touch has begun the reveal, time runs on even with the finger lifted.
        if (clickedOnDog) petTimeLeft -= dt;
        if (Input.TouchCount > 0 && canPetDog)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary && m_game.TouchHits(touch.Position) == this)
            {
                if (touch.Phase == TouchPhase.Moved) petTimeLeft -= dt;
                else if (!clickedOnDog)
                {
                    onDogStartRevealing?.Invoke(dogIndex);
                    Play(AnimalUnit.Animations.Jumping);
                    clickedOnDog = true;
                }
                // Adds to the subtractions above: a drag, or a still hold after its first frame,
                // costs two frame times, so the 2 s are gone in about 1 s. A drag after a still
                // touch costs three.
                petTimeLeft -= dt;
                onDogStartTouching?.Invoke(dogIndex);
            }
        }
        if (petTimeLeft <= 0 && !isDogDisabled)
        {
            RevealDog();
            // The flag is true when the finger only moved, since no still touch had gone through
            // onDogStartRevealing before.
            onDogPressed?.Invoke(dogIndex, !clickedOnDog);
            Play(AnimalUnit.Animations.Jumping);
            if (!isPlayerDog)
            {
                infoPanel?.SetActive(false);
                if (wrongDogText != null)
                {
                    var t = wrongDogText.Transform;
                    wrongDogText.Owner.SetActive(true);
                    t.KillTweens();
                    Tween.Sequence().Append(t.ScaleTo(3, 0.2f).SetEase(Ease.OutBack)).Append(t.ScaleTo(1, 0.2f).SetEase(Ease.InBack)).BindTo(Owner);
                }
            }
        }
    }

    /// <summary>The dog takes its colours back and its tile tells right from wrong.</summary>
    public void RevealDog()
    {
        canPetDog = false;
        if (Model is { } model)
        {
            // The parsed parts; the head follows the body as on every other dog.
            var c = DisplayAvatar.ColorsOf(AnimalUnit.AnimalType.LAB_COLLIE, dogColorData) with { Head = null };
            // The order must match the model's slots from SlotBody on; the last entry is the head,
            // which takes the body's colour.
            Vector4[] to = [c.Body, c.Chest, c.LeftEar, c.Nose, c.RightEar, c.Spots, c.Body];
            // Read into an array before the tween starts, so each step blends from the fixed
            // starting colours and not from those it has just written.
            var from = Enumerable.Range(DogModel.SlotBody, to.Length).Select(i => model.GetSlot(i).Color).ToArray();
            Tween.To(() => 0f, k =>
            {
                for (var i = 0; i < to.Length; i++) model.SetSlotColor(DogModel.SlotBody + i, Vector4.Lerp(from[i], to[i], k));
            }, 1f, RevealFade).BindTo(Owner).OnComplete(() => DogModel.ApplyColors(model, c));
        }
        particles?.Stop();
        dogInit = false;
        isDogDisabled = true;
        if (tile != null)
        {
            var material = tile.Material;
            Tween.To(() => material.Color, c => material.Color = c, isPlayerDog ? rightTileColor : wrongTileColor, 0.2f).BindTo(Owner);
        }
        Leave();
    }

    private void OtherDogTouched(int index)
    {
        // Only the time goes back: clickedOnDog stays set, so a dog already started counts down
        // again from the full time.
        if (index != dogIndex) petTimeLeft = petTimeMax;
    }

    private void Leave()
    {
        // The flag makes repeated calls harmless and pairs with the check in Init, so there is at
        // most one subscription.
        if (m_subscribed) PetYourDogMiniGame.OnDogStartedPetting -= OtherDogTouched;
        m_subscribed = false;
    }

    protected override void OnDestroy() => Leave();

    public void Play(AnimalUnit.Animations animation)
    {
        // A model without an animator, or without a state of the enum value's name, is left as it
        // is.
        if (dogModel?.GetComponent<Animator>() is { } animator && animator.HasState(animation.ToString())) animator.Play(animation.ToString());
    }
}
