/*
 * Opens the account and profile pages one after another in a window and saves a PNG of each. The
 * fact either renders in this process or starts itself again under xvfb-run and waits; both ways
 * end in the same check of the files. RenderAll walks s_pictures by counting frames: a Trigger
 * shows the page, later hands CapturePass a path, then reloads the scene for the next entry.
 * ProfileSamples fills static records the profile reads, so Seed comes before building that page
 * and Clear after the run.
 */
using System.Diagnostics;
using Pages.Account;
using Plumo.Engine;
using Plumo.Engine.UI;
using Xunit.Abstractions;

namespace Plumo.Game.Tests.Account.Pages;

/// <summary>
/// Draws the account views and the profile's three layers in a real window with seeded records and keeps them as
/// artifacts/pages/NAME.png, for people to look at (not compared by pixels). Without a display the window opens in
/// a child test run under xvfb-run.
/// </summary>
public sealed class AccountPicturesTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set to 1 for the child process, so that it renders even if it finds no display and does not
    /// start a child of its own.
    /// </summary>
    private const string ChildFlag = "PLUMO_ACCOUNT_PICTURES_CHILD";
    private const string OutputVariable = "PLUMO_ACCOUNT_PICTURES_OUT";

    /// <summary>
    /// Name becomes the file name, and Seconds is roughly how long the page runs before its
    /// capture, at 60 frames a second. Show sets the page up through its members, without simulated
    /// input.
    /// </summary>
    private static readonly (string Name, float Seconds, Action<SceneObject> Show)[] s_pictures =
    [
        ("account-providers", 0.6f, layer => OpenAccount(layer, AccountViewType.QuickSignIn)),
        ("account-email-sign-in", 0.6f, layer =>
        {
            var page = OpenAccount(layer, AccountViewType.PlumoSignIn);
            page.plumoSignInView!.emailInput!.Text = "sam.rivera@example.com";
        }),
        ("account-sign-up", 0.6f, layer =>
        {
            var view = OpenAccount(layer, AccountViewType.PlumoSignUp).plumoSignUpView!;
            view.emailInput!.Text = "sam.rivera@example.com";
            view.passwordInput!.Text = "Good-pass-1";
            // The passwords differ while the terms are agreed, which brings up the mismatch line,
            // as in the first row of EmailViewTests.Forms.
            view.confirmPasswordInput!.Text = "Good-pass-2";
            view.termsToggle!.IsOn = true;
        }),
        ("account-password-reset", 0.6f, layer =>
        {
            var view = OpenAccount(layer, AccountViewType.PasswordReset).passwordResetView!;
            view.emailInput!.Text = "sam.rivera@example.com";
            // The submit is not waited for. Show runs on frame 3 and the capture is asked for on
            // frame 48, so the picture holds whatever the form displays 45 frames later.
            view.OnSubmitClick();
        }),
        ("profile", 0.8f, layer => OpenProfile(layer)),
        ("profile-edit", 0.8f, layer =>
        {
            var page = OpenProfile(layer);
            page.ShowEditNicknamePage();
            page.inptFldNickname!.Text = "Sam the dog friend";
        }),
        ("profile-chooser", 1.2f, layer =>
        {
            var page = OpenProfile(layer);
            page.ShowEditNicknamePage();
            page.userProfileImageSelectorScreen!.SetActive(true);
            page.dogImageItem!(page.imagesHolder!).Init(page.defaultProfileImage, "");
            foreach (var (id, photo) in ProfileSamples.Photos()) page.dogImageItem(page.imagesHolder!).Init(photo, id);
            // Child 0 is the default picture and the dogs follow it, so this selects the second
            // dog.
            page.imagesHolder!.Children[2].GetComponent<UserProfileDogImageItem>()!.SelectImage();
        }),
    ];

    private static AccountPage OpenAccount(SceneObject layer, AccountViewType type)
    {
        var page = AccountPage.Build(layer);
        page.Owner.SetActive(true);
        page.OnNavigate(type);
        return page;
    }

    private static UserProfilePage OpenProfile(SceneObject layer)
    {
        ProfileSamples.Seed();
        var page = UserProfilePage.Build(layer);
        page.Owner.SetActive(true);
        page.Init(null);
        page.SetProfileImage(page.userProfileImage, ProfileSamples.Photos()[1].Photo);
        return page;
    }

    /// <summary>
    /// Passes without any picture when there is neither a display nor xvfb-run. A failure inside
    /// the child reaches this test through the exit code that RunChild checks.
    /// </summary>
    [Fact]
    public void AccountPagesRenderInAWindow()
    {
        var folder = System.Environment.GetEnvironmentVariable(OutputVariable) ?? Path.Combine(AppContext.BaseDirectory, "artifacts", "pages");
        Directory.CreateDirectory(folder);
        var hasDisplay = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay || System.Environment.GetEnvironmentVariable(ChildFlag) == "1")
        {
            // Old pictures go first, so that one left by an earlier run cannot satisfy the check
            // below. On the xvfb-run path the child does this in the shared folder.
            foreach (var (name, _, _) in s_pictures) File.Delete(Path.Combine(folder, $"{name}.png"));
            RenderAll(folder);
        }
        else if (FindOnPath("xvfb-run") is { } xvfb)
        {
            RunChild(xvfb, folder);
        }
        else
        {
            output.WriteLine("Skipped: no display and no xvfb-run (Debian's xvfb package) to render the account pages.");
            return;
        }
        foreach (var (name, _, _) in s_pictures)
        {
            var path = Path.Combine(folder, $"{name}.png");
            Assert.True(File.Exists(path) && new FileInfo(path).Length > 10_000, $"no picture at {path}");
        }
        output.WriteLine($"Account pictures: {folder}");
    }

    // One window for all pictures: each is a fresh scene, shown, given its seconds, captured, then the scene reloads.
    private static void RenderAll(string folder)
    {
        InternetConnection.DeviceReachable = _ => true;
        RestEnvironments.Configure(new BackendHosts());
        Session.SetEnvironment(Environment.Development);
        var capture = new CapturePass();
        RenderPipeline.Add(capture);
        try
        {
            var index = 0;
            // Each count is the seconds at 60 frames plus a margin of 12: 0.6 gives 48, 0.8 gives
            // 60 and 1.2 gives 84, together 396. The run gets 40 more, because every picture also
            // needs two frames between its capture and its reload, 14 for the seven.
            var framesPerPicture = s_pictures.Select(p => (int)(p.Seconds * 60) + 12).ToArray();
            WindowedRunner.Run(new RunOptions { Width = 540, Height = 960, Frames = framesPerPicture.Sum() + 40, Title = "Plumo account" }, () =>
            {
                if (index >= s_pictures.Length) return;
                var (name, _, show) = s_pictures[index];
                var shell = AppShell.Build(new SceneObject("App"));
                shell.InternetConnection.Enabled = false;
                var layer = SceneObject.Create<RectTransform>("Pages");
                layer.AddComponent<Canvas>();
                var frame = 0;
                new SceneObject("Trigger").AddComponent<Trigger>().Act = () =>
                {
                    frame++;
                    // A 0.6 second picture is shown on frame 3, gets its path on frame 48 and is
                    // reloaded on frame 50. The two frames in between let CapturePass render it
                    // before the scene goes away.
                    if (frame == 3) show(layer);
                    else if (frame == framesPerPicture[index]) capture.Path = Path.Combine(folder, $"{name}.png");
                    else if (frame == framesPerPicture[index] + 2)
                    {
                        // Advanced before the reload, because the scene builder reads index to
                        // pick the next picture and leaves the scene empty once it is past the
                        // last.
                        index++;
                        Scene.Reload();
                    }
                };
            });
        }
        finally
        {
            // The pass, the reachability check and the sample records are static state that
            // outlives the window, so they are put back even when the run throws.
            RenderPipeline.Remove(capture);
            InternetConnection.DeviceReachable = PingRequest.HasNetworkFor;
            ProfileSamples.Clear();
        }
    }

    private sealed class Trigger : Component
    {
        public Action? Act { get; set; }
        protected override void Update() => Act?.Invoke();
    }

    private sealed class CapturePass : IRenderPass
    {
        public string? Path { get; set; }
        public int Order => 100_000;

        public void Render()
        {
            if (Path == null) return;
            Screenshot.CaptureScreen(Path);
            // Cleared so that one path gives one capture; otherwise later frames would overwrite
            // the file.
            Path = null;
        }
    }

    private void RunChild(string xvfb, string folder)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each entry stays a single argument, so the whole "-screen 0 1280x1024x24" reaches
        // xvfb-run as the value of -s. The filter limits the child to this one fact.
        foreach (var a in new[]
                 {
                     "-a", "-s", "-screen 0 1280x1024x24", "dotnet", "test", typeof(AccountPicturesTests).Assembly.Location,
                     "--filter", $"FullyQualifiedName={typeof(AccountPicturesTests).FullName}.{nameof(AccountPagesRenderInAWindow)}",
                 })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment[ChildFlag] = "1";
        start.Environment[OutputVariable] = folder;
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs. If it filled a pipe that nobody was reading,
        // it would block until the wait below ran out.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // xvfb-run has processes of its own below it, the X server and the test run, so the
            // whole tree is ended and not just the wrapper.
            child.Kill(entireProcessTree: true);
            Assert.Fail("The windowed account pictures did not finish in four minutes.");
        }
        output.WriteLine(stdout.Result);
        Assert.True(child.ExitCode == 0, $"windowed run failed ({child.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    private static string? FindOnPath(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}

/// <summary>A seeded player for the profile's pictures: a nickname, progress, three dogs and their drawn photos.</summary>
internal static class ProfileSamples
{
    /// <summary>
    /// Each list has five names for four stages, because a player can have passed from none to all
    /// four of them, which makes five levels.
    /// </summary>
    private static readonly string s_tuning =
        "{\"sheltersAmountStages\":[1,2,3,5],\"adoptedDogsStages\":[1,3,5,10],\"shippedBoxesStages\":[1,5,10,25],\"rollsStages\":[50,200,500,1000]," +
        "\"sheltersAmountNames\":[\"Visitor\",\"Friend\",\"Supporter\",\"Champion\",\"Hero\"],\"adoptedDogsNames\":[\"Hopeful\",\"Matchmaker\",\"Home Finder\",\"Family Maker\",\"Legend\"]," +
        "\"shippedBoxesNames\":[\"Packer\",\"Courier\",\"Shipper\",\"Provider\",\"Lifeline\"],\"rollsNames\":[\"Rookie\",\"Roller\",\"Regular\",\"Expert\",\"Master\"]}";

    public static void Seed()
    {
        var remote = new FakeRemoteConfigBackend();
        remote.Server[UserProfilePage.AchievementsKey] = s_tuning;
        remote.ActivateAsync(CancellationToken.None).GetAwaiter().GetResult();
        RemoteConfig.Backend = remote;
        DataBaseRef.UserData = new UserData { nickName = "Sam Rivera", deliveredBoxes = 7, rollsSum = 1240 };
        var pets = new Dictionary<string, MyPets>();
        // Two dogs share org-a, so the three dogs count as two shelters in the achievement row.
        foreach (var (id, org) in new[] { (101, "org-a"), (102, "org-a"), (103, "org-b") })
        {
            pets[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new MyPets { petID = id, organizationID = org };
        }
        DataBaseRef.pets = new Pets { petCollection = pets };
    }

    public static void Clear()
    {
        RemoteConfig.Backend = null;
        DataBaseRef.UserData = null;
        DataBaseRef.pets = null;
    }

    /// <summary>
    /// Draws the first three dogs of a new seed world on every call, so the sprites are new each
    /// time. The ids come from that world and not from the pets in Seed.
    /// </summary>
    public static List<(string Id, Sprite Photo)> Photos()
    {
        var list = new List<(string, Sprite)>();
        var world = new Plumo.LocalBackend.World.SeedWorld();
        foreach (var dog in world.Dogs.Take(3))
        {
            var png = Plumo.LocalBackend.World.DogPortrait.RenderPng(Plumo.LocalBackend.World.SeedWorld.LookOf(dog), 0, 256);
            list.Add(((string)dog["id"]!, new Sprite(Texture.Decode(png, "sample-dog"))));
        }
        return list;
    }
}
