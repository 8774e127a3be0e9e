/*
 * Checks material slots and bounds on a small two-part model, and the events of a VideoPlayer
 * driven by the headless host's time. Build makes the model for the first two tests: Head hangs
 * from Torso, and its slot follows the Body slot. The video tests subscribe to the player's events
 * before they start it and then step the host, since the outcome arrives in a later frame and not
 * from the call itself.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class ModelAndVideoTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SceneObject Build()
    {
        var b = new ModelBuilder("Toy");
        var body = b.AddSlot("Body", new Vector4(1, 0, 0, 1));
        var head = b.AddSharedSlot("Head", body);
        b.Part("Torso", null, Primitives.Box(new Vector3(2, 1, 1)), body, new Vector3(0, 1, 0));
        // The offset is relative to Torso at (0, 1, 0), so the head's centre lies at (0, 2, 1)
        // from the root.
        b.Part("Head", "Torso", Primitives.Sphere(0.5f), head, new Vector3(0, 1, 1));
        return b.Build();
    }

    [Fact]
    public void SharedSlotsFollowUntilDetachedAndCopiesOwnTheirMaterials()
    {
        var root = Build();
        var model = root.GetComponent<Model>()!;
        // The copy is taken before the recolouring, so its slot must still be red afterwards; a
        // material shared with the source would turn green.
        var copy = SceneObject.Instantiate(root).GetComponent<Model>()!;
        model.SetSlotColor(0, new Vector4(0, 1, 0, 1));
        Assert.Equal(new Vector4(0, 1, 0, 1), model.GetSlot(1).Color); // the head follows the body
        Assert.Equal(new Vector4(1, 0, 0, 1), copy.GetSlot(0).Color);  // the copy is untouched
        Assert.True(copy.SharesMaterial(0, 1));
        // Detach gives the head a material of its own, so turning it blue leaves the body green.
        model.Detach(1).Color = new Vector4(0, 0, 1, 1);
        Assert.Equal(new Vector4(0, 1, 0, 1), model.GetSlot(0).Color);
        // The copy's parts draw the copy's slots.
        var copyHead = copy.Part("Head")!.GetComponent<MeshRenderer>()!;
        Assert.Same(copy.GetSlot(1), copyHead.CurrentMaterial);
    }

    [Fact]
    public void BoundsCoverTheObjectOrItsWholeSubtree()
    {
        var root = Build();
        root.Transform.Position = new Vector3(10, 0, 0);
        var torso = root.GetComponent<Model>()!.Part("Torso")!;
        var own = Renderer.BoundsOf(torso, includeChildren: false)!.Value;
        Assert.Equal(new Vector3(10, 1, 0), own.Center);
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), own.Extents);
        // Torso spans 9 to 11 in x, 0.5 to 1.5 in y and -0.5 to 0.5 in z. The head's radius of 0.5
        // around (10, 2, 1) raises the maximum to 2.5 in y and 1.5 in z.
        var all = Renderer.BoundsOf(root)!.Value;
        Assert.Equal(new Vector3(11, 2.5f, 1.5f), all.Max);
        Assert.Equal(new Vector3(9, 0.5f, -0.5f), all.Min);
        Assert.Null(Renderer.BoundsOf(new SceneObject("Empty")));
    }

    [Fact]
    public void VideoPreparesNextFrameAndFinishesAfterItsLengthInGameTime()
    {
        var path = Path.Combine(Path.GetTempPath(), $"plumo-video-{Guid.NewGuid():N}.mp4");
        // The file only has to exist here: the player prepares with these four bytes, and the
        // playing time comes from the Length set below.
        File.WriteAllBytes(path, [0, 0, 0, 24]);
        try
        {
            var player = new SceneObject("Video").AddComponent<VideoPlayer>();
            var events = new List<string>();
            player.Prepared += _ => events.Add("prepared");
            player.LoopPointReached += _ => events.Add("finished");
            player.Url = path;
            player.Length = 2f;
            player.Prepare();
            Assert.Empty(events);
            m_host.Step();
            Assert.Equal(["prepared"], events);
            player.Play();
            m_host.StepSeconds(1.9);
            Assert.True(player.IsPlaying);
            m_host.StepSeconds(0.2);
            Assert.Equal(["prepared", "finished"], events);
            Assert.False(player.IsPlaying);

            player.IsLooping = true;
            player.Stop();
            player.Play();
            // 4.1 seconds pass the 2 second end twice, which adds two events to the one from the
            // first run.
            m_host.StepSeconds(4.1);
            Assert.Equal(3, events.Count(e => e == "finished"));
            Assert.True(player.IsPlaying);
            Assert.Equal(320, player.Texture.Width);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void MissingVideoFileReportsAnErrorInsteadOfPreparing()
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        string? error = null;
        var prepared = false;
        player.ErrorReceived += (_, e) => error = e;
        player.Prepared += _ => prepared = true;
        player.Url = "/nowhere/ShelterVideos/abc.mp4";
        // Play is called without Prepare, and the missing file is reported through ErrorReceived
        // during the steps, not thrown from this call.
        player.Play();
        m_host.Step(2);
        Assert.False(prepared);
        Assert.False(player.IsPlaying);
        Assert.Contains("not found", error);
    }
}
