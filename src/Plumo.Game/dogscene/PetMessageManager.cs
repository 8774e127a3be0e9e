using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The dog's speech in the scene: a bubble over the dog pops up, types its line, holds it and pops away. A new line
/// replaces the one on screen. Remote lines keep their colour tags only. Main thread.
/// </summary>
public sealed class PetMessageManager : Component
{
    public enum PetMessages
    {
        TileTouch = 0,
        SubscriptionPurchased = 1,
        NewDogUnlocked = 2,
    }

    /// <summary>Hides any speech of the dog (a walk starts).</summary>
    public static Action? onPetMessagesHide;

    /// <summary>Raised for every set line asked for, and for how long.</summary>
    public static event Action<PetMessages, float>? messageRequested;

    /// <summary>Raised for every line shown (what the dog said, and for how long).</summary>
    public static event Action<string, float>? messageShown;

    /// <summary>Both the bubble's shown scale and the typing time per character.</summary>
    public static float scaleStatic = 0.03f;

    public static SceneObject? Bubble { get; private set; }
    public static Label? BubbleText { get; private set; }
    public static PetMessageLines PetMessagesLines { get; set; } = new();

    /// <summary>What the bubble stays over: the dog in the scene, when there is one.</summary>
    public static Func<Transform?> DogAnchor { get; set; } = () => Scene.FindFirst<AnimalUnit>()?.Transform;

    private static Sequence? bubbleSequence;
    private static PetMessageManager? s_instance;

    public SceneObject bubble = null!;
    public Label bubbleText = null!;
    private ScreenFollower m_follower = null!;

    /// <summary>Builds the bubble, hidden, over <paramref name="parent"/> (a full-screen UI object).</summary>
    public static PetMessageManager Build(SceneObject parent)
    {
        var root = Widgets.Node("PetMessages", parent);
        root.Rect().Stretch();
        var manager = root.AddComponent<PetMessageManager>();
        var b = SpeechBubble.Build(root, "DogSpeech", new Vector2(620, 190), 0.5f, 46);
        b.Rect().Anchor = Vector2.Zero;
        b.Rect().Pivot = new Vector2(0.5f, 0);
        b.Rect().AnchoredPosition = new Vector2(540, 1200);
        manager.bubbleText = Widgets.Text(b, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.SemiBoldFont, name: "DogSpeechText");
        manager.bubbleText.Owner.Rect().Stretch(34, 20, 34, 20);
        manager.bubbleText.Wrap = true;
        manager.bubble = b;
        manager.m_follower = b.AddComponent<ScreenFollower>();
        manager.m_follower.Offset = new Vector3(0, 1.6f, 0);
        manager.m_follower.KeepOnCanvas = 20;
        manager.m_follower.Tail = b.Children.First(c => c.Name == "Tail").Rect();
        b.Transform.LocalScale = Vector3.Zero;
        return manager;
    }

    protected override void OnCreate()
    {
        s_instance = this;
        onPetMessagesHide -= HideBubble;
        onPetMessagesHide += HideBubble;
    }

    protected override void Start()
    {
        Bubble = bubble;
        BubbleText = bubbleText;
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        s_instance = null;
        onPetMessagesHide -= HideBubble;
        bubbleSequence?.Kill();
        bubbleSequence = null;
        Bubble = null;
        BubbleText = null;
    }

    /// <summary>One of the dog's set lines.</summary>
    public static void ShowDogMessage(PetMessages message, float seconds)
    {
        messageRequested?.Invoke(message, seconds);
        ShowDogMessage(message switch
        {
            PetMessages.SubscriptionPurchased => PetMessagesLines.SubscriptionPurchased,
            PetMessages.NewDogUnlocked => PetMessagesLines.NewDogUnlocked,
            _ => PetMessagesLines.TileTouch,
        }, seconds);
    }

    /// <summary>Pops the bubble up, types <paramref name="message"/> at <see cref="scaleStatic"/> s a character, holds it <paramref name="timeToClose"/> s.</summary>
    public static void ShowDogMessage(string message, float timeToClose)
    {
        messageShown?.Invoke(message, timeToClose);
        if (s_instance is not { IsDestroyed: false } m) return;
        SoundManager.instance?.Play("plop1");
        var b = m.bubble.Transform;
        if (bubbleSequence != null)
        {
            bubbleSequence.Kill();
            b.LocalScale = Vector3.Zero;
        }
        m.m_follower.Target = DogAnchor();
        var text = RewardTexts.ColorTagsOnly(message);
        var label = m.bubbleText;
        label.Text = "";
        var visible = RichText.Strip(text).Length;
        bubbleSequence = Tween.Sequence()
            .Append(b.ScaleTo(1, 0.4f).SetEase(Ease.OutBack))
            .Append(Tween.Typing(t => label.Text = t, text, scaleStatic * visible))
            .AppendInterval(timeToClose)
            .Append(b.ScaleTo(0, 0.2f));
        bubbleSequence.OnComplete(() => bubbleSequence = null);
    }

    /// <summary>The bubble is on screen (grown in, not yet popped away).</summary>
    public static bool Showing => Bubble is { } b && b.Transform.LocalScale.X > 0.01f;

    public static void HideBubble()
    {
        bubbleSequence?.Kill();
        bubbleSequence = null;
        if (s_instance is { IsDestroyed: false } m) m.bubble.Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>The dog's set lines, in the game's voice.</summary>
public sealed class PetMessageLines
{
    public List<string> NewItemMessage = ["Ooh, something new! Is it for me?"];
    public List<string> DogFeedMessage = ["Yum! My bowl is happy and so am I."];
    public List<string> AppInfoMessage = ["Every box you fill goes to my real shelter!"];
    public List<string> PersonalMessage =
    [
        "That's the spot! Don't stop!",
        "You're my favourite human today.",
        "More scratches, please!",
        "I could get used to this.",
    ];
    public List<string> RandomInfoMessage = ["Did you know? Shelter dogs love a good routine."];
    public List<string> CallToActionMessage = ["Let's roll! My box won't fill itself."];
    public string NoRollsMessage = "No rolls left... but I'll wait right here for you!";
    public string HealthTutorialMessage = "Keep my heart full: every treat you win makes me stronger.";
    public string NoRollComebackMessage = "You're back! New rolls are on their way.";
    public string NewDogUnlocked = "A new friend is waiting for you!";
    public string SubscriptionPurchased = "Thank you! My friends at the shelter will love this.";
    public string FirstPlumo = "A snack! Into the box it goes.";
    public string TileTouch = "Roll the dice and let's see where we land!";
}
