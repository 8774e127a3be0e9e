using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.SignIn;

namespace Plumo.Game.Tests.Account;

/// <summary>The global totals as a test sets them; a pending fetch is one that has not answered yet.</summary>
internal sealed class FakeTotals : ITotalStatsSource
{
    public double? Plumos { get; set; } = 0;
    public int Adopted { get; set; }
    public TaskCompletionSource? Pending { get; set; }
    public List<float> Added { get; } = new();

    public async Task<double?> GetTotalPlumosAsync(CancellationToken ct)
    {
        if (Pending != null) await Pending.Task;
        return Plumos;
    }

    public async Task<int> GetGlobalAdoptedCountAsync(CancellationToken ct)
    {
        if (Pending != null) await Pending.Task;
        return Adopted;
    }

    public void UpdateTotalPlumos(float score) => Added.Add(score);
}

/// <summary>
/// A fresh session for each test against the class's local backend: no start-up run yet, the provider clients new,
/// the totals served by <see cref="Totals"/>, the shell's values in the engine's stored settings.
/// </summary>
public abstract class AccountTest : BackendTest
{
    protected AccountTest(LocalBackendFixture backend) : base(backend)
    {
        Session.ResetForTests();
        SocialNetworkClient.ResetForTests();
        TotalStatsManager.Source = Totals;
        AccountShell.Current = Shell;
    }

    internal FakeTotals Totals { get; } = new();
    internal StoredAccountShell Shell { get; } = new();

    public override void Dispose()
    {
        ConsentRequest.Pending?.Decline();
        Session.ResetForTests();
        TotalStatsManager.Source = new RestTotalStatsSource();
        AccountShell.Current = new StoredAccountShell();
        base.Dispose();
    }

    /// <summary>Builds the scene as the game does (with the welcome door when asked) and waits for the session's start-up.</summary>
    protected WelcomePage? StartGame(bool withWelcome = false)
    {
        WelcomePage? page = null;
        Host.Build(() =>
        {
            var app = new SceneObject("App");
            FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), Environment.Development);
            if (!withWelcome) return;
            AccountScene.Build(app);
            var canvas = SceneObject.Create<Plumo.Engine.UI.RectTransform>("Pages", app);
            canvas.AddComponent<Plumo.Engine.UI.Canvas>();
            page = WelcomePage.Build(canvas);
        });
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        return page;
    }

    /// <summary>Runs an operation to its end on the manual clock.</summary>
    protected T Run<T>(Func<CancellationToken, Task<T>> operation) => Host.Await(operation(CancellationToken.None));

    protected void Run(Func<CancellationToken, Task> operation) => Host.Await(operation(CancellationToken.None));

    /// <summary>Waits for the provider's consent dialog and presses one of its buttons.</summary>
    protected void AnswerConsent(bool approve)
    {
        Host.StepUntil(() => ConsentRequest.Pending != null, what: "the consent dialog");
        var pending = ConsentRequest.Pending!;
        Host.ClickText(approve ? "Continue as " + pending.Account.Name.Split(' ')[0] : "Cancel");
    }

    /// <summary>An e-mail account made on the backend, as if signed up on another device.</summary>
    protected (string UserId, string Email) EmailAccountOnBackend(string password = "abcdef123")
    {
        var uid = Backend.Host.Tokens.CreateUser();
        var email = $"{uid.ToLowerInvariant()}@example.com";
        var db = (Plumo.LocalBackend.Storage.Database)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Storage.Database))!;
        Assert.True(AuthStore.Of(db).TryLink(uid, AuthStore.EmailProvider, email, password, Backend.Clock.GetUtcNow()));
        return (uid, email);
    }

    protected static string NewEmail() => $"p{Guid.NewGuid().ToString("N")[..12]}@example.com";
}
