using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A short questionnaire: the set of its <see cref="FeedbackType"/> from the remote configuration, one question at
/// a time, each answered with stars (a face follows the rating) or with words, "Next" until the last question and
/// "Submit" on it. Submitting sends every answer in one request; only when the backend took them does the popup
/// close. Main thread only.
/// </summary>
public sealed partial class UserFeedbackPopup : Component, IUserFeedbackPopup
{
    public const float PopSeconds = 0.4f;
    public const float StarStepSeconds = 0.1f;
    public const float StarSeconds = 0.2f;
    public const float FaceStartScale = 0.8f;

    public Transform? mainCon;
    public Button? backButton, backPanelButton;
    public Label? questionProgressText, questionText, errorText;
    public SceneObject? starsParent, face;
    public UserFeedbackStar[] stars = [];
    public TextInput? feedbackInputField;
    public UserFeedbackButton? userFeedbackButton;
    public Image? mainEmoji;
    public Sprite[] emoji = [];
    public VerticalLayoutGroup? contentGroup;
    public List<FeedbackQuestion> questions = [];
    public int currentQuestionID;
    public int currentRating = 3;
    private bool m_sending;

    /// <summary>Whether the last submit failed and the popup waits for another try.</summary>
    public bool SendFailed => errorText?.Owner.ActiveSelf == true;

    /// <summary>
    /// Opens the questionnaire of <paramref name="type"/> on its first question, with <paramref name="additionalData"/>
    /// attached to every answer. A set with no questions, or one that cannot be read, opens nothing.
    /// </summary>
    public void Activate(FeedbackType type, object? additionalData)
    {
        UnloadQuestions();
        LoadQuestions(type, additionalData);
        if (questions.Count == 0) return;
        Owner.SetActive(true);
        AnimatePopup();
        currentQuestionID = 0;
        ShowQuestion(0);
        FirebaseAnalyticsEvents.LogFeedbackOpened();
    }

    public void LoadQuestions(FeedbackType type, object? additionalData)
    {
        var key = FeedbackQuestion.KeyOf(type);
        var info = additionalData?.ToString();
        foreach (var question in FeedbackQuestion.Read(key, RemoteConfig.GetValue(key).StringValue))
        {
            question.additionalInfo = info;
            questions.Add(question);
        }
        userFeedbackButton?.UpdateButtonAction(questions, 0);
    }

    public void UnloadQuestions() => questions.Clear();

    protected override void OnEnable()
    {
        backButton?.OnClick.AddListener(Close);
        backPanelButton?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        backButton?.OnClick.RemoveListener(Close);
        backPanelButton?.OnClick.RemoveListener(Close);
        UnloadQuestions();
        m_sending = false;
    }

    private void Close() => Owner.SetActive(false);

    public void AnimatePopup()
    {
        if (mainCon == null) return;
        HelpTweens.SetScale(mainCon, 0);
        HelpTweens.Grow(mainCon, 1, PopSeconds, Ease.OutBack, this);
    }

    public void ShowQuestion(int id)
    {
        Nudge();
        errorText?.Owner.SetActive(false);
        if (questionProgressText != null)
        {
            questionProgressText.Text = string.Format(CultureInfo.InvariantCulture, HelpTexts.ProgressFormat, currentQuestionID + 1, questions.Count);
        }
        var question = questions[id];
        if (questionText != null) questionText.Text = question.question ?? "";
        if (question.isStarQuestion) ShowStarsWindow();
        else ShowFeedbackWindow();
    }

    public void ShowNextQuestion()
    {
        face?.SetActive(false);
        currentQuestionID++;
        ShowQuestion(currentQuestionID);
        userFeedbackButton?.UpdateButtonAction(questions, currentQuestionID);
    }

    public void ShowStarsWindow()
    {
        Nudge();
        feedbackInputField?.Owner.SetActive(false);
        starsParent?.SetActive(true);
        face?.SetActive(true);
        UpdateStars(-1, true);
    }

    public void ShowFeedbackWindow()
    {
        Nudge();
        feedbackInputField?.Owner.SetActive(true);
        starsParent?.SetActive(false);
        face?.SetActive(false);
        if (feedbackInputField != null) feedbackInputField.Text = "";
        OnFeedbackInputFieldValueChanged("");
    }

    /// <summary>The input's change handler: the text is the current question's answer.</summary>
    public void OnFeedbackInputFieldValueChanged(string feedback)
    {
        if (currentQuestionID < questions.Count) questions[currentQuestionID].feedback = feedback;
    }

    /// <summary>
    /// Lights the stars up to <paramref name="starID"/> (0 is the first; -1 none), one after another, or at once when
    /// forced; the rating becomes <paramref name="starID"/> + 1 and the face follows it.
    /// </summary>
    public void UpdateStars(int starID, bool forceUpdate)
    {
        var newRating = Math.Clamp(starID + 1, 0, stars.Length);
        if (forceUpdate)
        {
            for (var i = 0; i < stars.Length; i++)
            {
                if (i < newRating) stars[i].ShowStar(0, true);
                else stars[i].HideStar(0, true);
            }
        }
        else if (newRating > currentRating)
        {
            for (int pos = currentRating, k = 1; pos < newRating; pos++, k++) stars[pos].ShowStar(StarStepSeconds * k);
        }
        else if (newRating < currentRating)
        {
            for (int pos = Math.Min(currentRating, stars.Length) - 1, k = 1; pos >= newRating; pos--, k++) stars[pos].HideStar(StarStepSeconds * k);
        }
        currentRating = newRating;
        if (currentQuestionID < questions.Count) questions[currentQuestionID].rating = newRating;
        ShowFace(FaceFor(starID));
    }

    /// <summary>The face for a pressed star: sad for the first two, neutral for the next two, happy otherwise.</summary>
    public static int FaceFor(int starID) => starID switch
    {
        0 or 1 => 0,
        2 or 3 => 1,
        _ => 2,
    };

    /// <summary>Which face shows (0 sad, 1 neutral, 2 happy).</summary>
    public int FaceShown { get; private set; } = -1;

    private void ShowFace(int index)
    {
        FaceShown = index;
        if (mainEmoji != null && index < emoji.Length) mainEmoji.Sprite = emoji[index];
        if (face == null) return;
        HelpTweens.SetScale(face.Transform, FaceStartScale);
        HelpTweens.Grow(face.Transform, 1, PopSeconds, Ease.InBack, this);
    }

    /// <summary>The Submit button; the request runs without the press waiting.</summary>
    public void SubmitRatings() => Utility.SafeFireAndForget(SubmitRatingsAsync());

    public async Task SubmitRatingsAsync()
    {
        if (!DataBaseRef.IsServerAvailable || m_sending) return;
        m_sending = true;
        var sent = false;
        try
        {
            var submissions = questions.Select(q => new EndPointManager.UserFeedbackSubmission
            {
                question = q.question, rating = q.isStarQuestion ? q.rating : -1, additionalInfo = q.additionalInfo, feedback = q.feedback,
            }).ToList();
            sent = await EndPointManager.SaveUserFeedbackAsync(submissions);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        finally
        {
            m_sending = false;
        }
        // Answers the backend took count as sent, even when the player closed the popup meanwhile.
        if (sent) FirebaseAnalyticsEvents.LogFeedbackSent();
        if (!IsAlive(this) || !Owner.ActiveSelf) return;
        if (!sent)
        {
            errorText?.Owner.SetActive(true);
            return;
        }
        if (mainCon == null)
        {
            Close();
            return;
        }
        _ = HelpTweens.Grow(mainCon, 0, PopSeconds, Ease.InBack, this).OnComplete(Close);
    }

    // The layout refreshes when its spacing changes: a hair more now, back again next frame.
    private void Nudge()
    {
        if (contentGroup == null) return;
        contentGroup.Spacing += 0.01f;
        StartRoutine(FixPopupSize());
    }

    public IEnumerator FixPopupSize()
    {
        yield return null;
        if (contentGroup != null) contentGroup.Spacing -= 0.01f;
    }
}

/// <summary>The Next/Submit button: its caption and what it does follow the question shown.</summary>
public sealed class UserFeedbackButton : Component
{
    public UserFeedbackPopup? userFeedbackPopup;
    public Label? buttonText;
    public Button? button;

    public void UpdateButtonAction(List<FeedbackQuestion> questions, int currentQuestion)
    {
        if (button == null || userFeedbackPopup == null) return;
        button.OnClick.RemoveAllListeners();
        var last = questions.Count == 1 || currentQuestion + 1 >= questions.Count;
        if (buttonText != null) buttonText.Text = last ? HelpTexts.Submit : HelpTexts.Next;
        button.OnClick.AddListener(last ? userFeedbackPopup.SubmitRatings : userFeedbackPopup.ShowNextQuestion);
    }
}

/// <summary>One star of the rating row: pressing it rates up to it; its lit picture grows in or shrinks away.</summary>
public sealed class UserFeedbackStar : Component
{
    public UserFeedbackPopup? userFeedbackPopup;
    public Transform? activeStar;
    public Button? button;
    public int starID;

    protected override void Start()
    {
        starID = Owner.SiblingIndex;
        button?.OnClick.AddListener(OnStarClicked);
    }

    public void OnStarClicked() => userFeedbackPopup?.UpdateStars(starID, false);

    /// <summary>Whether the star's lit picture is at full size (or on its way there).</summary>
    public bool IsLit { get; private set; }

    public void ShowStar(float delay, bool now = false) => Set(true, delay, now);

    public void HideStar(float delay, bool now = false) => Set(false, delay, now);

    private void Set(bool lit, float delay, bool now)
    {
        IsLit = lit;
        if (activeStar == null) return;
        HelpTweens.SetScale(activeStar, now ? (lit ? 1 : 0) : activeStar.LocalScale.X);
        if (now) return;
        _ = HelpTweens.Grow(activeStar, lit ? 1 : 0, UserFeedbackPopup.StarSeconds, lit ? Ease.OutBack : Ease.InBack, this).SetDelay(delay);
    }
}
