/*
 * Builds dogs with DogModel.Build and checks what the game relies on: named parts, colour slots,
 * animation states and the touch collider. The parts, shape and colour tests read the model
 * straight after it is built. The animation tests call Play or SetBool on the Animator and then
 * step the headless host, because states only move on as frames pass. VertexHeights supports the
 * clip test by measuring the posed meshes in world space.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

public sealed class DogModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own host, and Dispose ends it
    /// before the next.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The markings expected of each breed. Breeds may share a name: Blaze and TailTip each stand
    /// in two rows.
    /// </summary>
    public static TheoryData<AnimalUnit.AnimalType, string[]> BreedParts => new()
    {
        { AnimalUnit.AnimalType.SHEPHERD, ["EarLInner", "Saddle", "Muzzle", "TailTip"] },
        { AnimalUnit.AnimalType.LAB_COLLIE, ["Blaze", "Collar", "TailTip"] },
        { AnimalUnit.AnimalType.PIT_MIX, ["EyePatch", "BackSpot", "Blaze"] },
        { AnimalUnit.AnimalType.COCKER, ["Hood", "Patch1", "Patch2"] },
    };

    [Theory]
    [MemberData(nameof(BreedParts))]
    public void EachBreedHasItsOwnMarkingsOnTheSharedRig(AnimalUnit.AnimalType type, string[] markings)
    {
        var dog = DogModel.Build(type);
        var model = dog.GetComponent<Model>()!;
        foreach (var part in new[] { "Rig", "Body", "Head", "EarL", "EarR", "Tail", "LegFL", "LegBR", "EyeL", "Nose", "Tongue" }.Concat(markings))
        {
            Assert.NotNull(model.Part(part));
        }
        // Markings of the other breeds must be absent, except those this breed shares. For
        // LAB_COLLIE, Except drops Blaze and TailTip, which leaves names such as Saddle, EyePatch
        // and Hood to be looked for and not found.
        var others = BreedParts.Select(row => (string[])row[1]).Where(m => m != markings).SelectMany(m => m).Except(markings);
        Assert.DoesNotContain(others, name => model.Part(name) != null);
        // Every colour slot the game paints is drawn by some part.
        var drawn = dog.GetComponentsInChildren<MeshRenderer>().Select(r => r.Slot).ToHashSet();
        foreach (var slot in new[] { DogModel.SlotEyes, DogModel.SlotBody, DogModel.SlotChest, DogModel.SlotLeftEar, DogModel.SlotNose,
                     DogModel.SlotRightEar, DogModel.SlotSpots, DogModel.SlotHead })
        {
            Assert.Contains(slot, drawn);
        }
        var size = Renderer.BoundsOf(dog)!.Value.Size;
        // Height of the built pose in world units; the range catches a breed scaled wrongly as a
        // whole.
        Assert.InRange(size.Y, 0.7f, 1.4f);
        Assert.InRange(size.Z, 0.9f, 2f); // snout to tail tip
    }

    [Fact]
    public void BreedsDifferInBuildEarsAndTails()
    {
        // Shapes are taken from the enum itself, so a newly added type is counted here as well.
        var shapes = Enum.GetValues<AnimalUnit.AnimalType>().Select(DogShape.For).ToArray();
        Assert.Equal(4, shapes.Select(s => s.Ears).Distinct().Count());
        Assert.Equal(4, shapes.Select(s => s.Tail).Distinct().Count());
        Assert.True(DogShape.PitMix.BodyWidth > DogShape.Shepherd.BodyWidth);
        Assert.True(DogShape.Shepherd.SnoutLength > DogShape.PitMix.SnoutLength);
        Assert.True(DogShape.Cocker.LegLength < DogShape.Shepherd.LegLength);
    }

    [Fact]
    public void ColoursGoToTheirSlotsAndTheHeadFollowsTheBodyUnlessGivenItsOwn()
    {
        var dog = DogModel.Build(AnimalUnit.AnimalType.LAB_COLLIE);
        var model = dog.GetComponent<Model>()!;
        // Only the red channel differs, from 0.1 for C(1) to 0.9 for C(9), so a colour sent to the
        // wrong slot shows up as a mismatch.
        Vector4 C(int i) => new(i / 10f, 0.5f, 0.5f, 1);
        // The arguments go by position: body, chest, left ear, nose, right ear, spots. The nose
        // sits between the ears, which is easy to get wrong.
        DogModel.ApplyColors(model, new DogColors(C(1), C(2), C(3), C(4), C(5), C(6)));
        Assert.Equal(C(1), model.GetSlot(DogModel.SlotBody).Color);
        Assert.Equal(C(2), model.GetSlot(DogModel.SlotChest).Color);
        Assert.Equal(C(3), model.GetSlot(DogModel.SlotLeftEar).Color);
        Assert.Equal(C(4), model.GetSlot(DogModel.SlotNose).Color);
        Assert.Equal(C(5), model.GetSlot(DogModel.SlotRightEar).Color);
        Assert.Equal(C(6), model.GetSlot(DogModel.SlotSpots).Color);
        Assert.Equal(C(1), model.GetSlot(DogModel.SlotHead).Color);
        // Painting only the body must move the head as well: the head follows the body's slot and
        // does not just take its colour once in ApplyColors.
        model.SetSlotColor(DogModel.SlotBody, C(9));
        Assert.Equal(C(9), model.GetSlot(DogModel.SlotHead).Color);

        // A head colour of its own ends the following, so head and body now differ.
        DogModel.ApplyColors(model, new DogColors(C(1), C(2), C(3), C(4), C(5), C(6), Head: C(7)));
        Assert.Equal(C(7), model.GetSlot(DogModel.SlotHead).Color);
        Assert.Equal(C(1), model.GetSlot(DogModel.SlotBody).Color);
        // Applying colours without a head must drop the earlier C(7) and follow the body again,
        // here to C(3).
        DogModel.ApplyColors(model, new DogColors(C(3), C(2), C(3), C(4), C(5), C(6)));
        Assert.Equal(C(3), model.GetSlot(DogModel.SlotHead).Color);

        // A copy keeps its own slot colours: repainting the source's nose to C(8) afterwards
        // leaves the copy at C(4).
        var copy = SceneObject.Instantiate(dog).GetComponent<Model>()!;
        model.SetSlotColor(DogModel.SlotNose, C(8));
        Assert.Equal(C(4), copy.GetSlot(DogModel.SlotNose).Color);
    }

    [Fact]
    public void EveryClipPlaysThroughAndTricksReturnToIdle()
    {
        var dog = DogModel.Build(AnimalUnit.AnimalType.PIT_MIX);
        var animator = dog.GetComponent<Animator>()!;
        // Both lists are sorted, so order does not matter, but a missing or an extra state fails.
        Assert.Equal(DogClips.StateNames.Order(), animator.StateNames.Order());
        foreach (var state in DogClips.StateNames)
        {
            animator.Play(state);
            var length = animator.GetClipLength(state);
            Assert.True(length > 0, state);
            // Stops halfway through the clip, so the checks below see a pose in the middle of the
            // movement.
            m_host.StepSeconds(length * 0.5);
            foreach (var t in dog.GetComponentsInChildren<Transform>())
            {
                // One sum covers three coordinates, because NaN in any of them makes the whole sum
                // NaN.
                Assert.False(float.IsNaN(t.Position.X + t.Position.Y + t.Position.Z), $"{state}: {t.Owner.Name}");
            }
            var (low, high) = VertexHeights(dog);
            // Ground is at height 0; the small margin allows a paw to dip slightly below it.
            Assert.True(low > -0.04f, $"{state} sinks into the ground: {low}");
            Assert.True(high < 2f, $"{state} flies off: {high}");
        }
        // Nothing else is played after each trick, so the animator has to find its own way back to
        // Idle within 200 frames.
        foreach (var trick in new[] { "Jumping", "Barking", "Spin", DogClips.SleepExit })
        {
            animator.Play(trick);
            m_host.StepUntil(() => animator.GetCurrentStateInfo().IsName("Idle"), maxFrames: 200, what: trick + " back to Idle");
        }
        // This clip leads into Run, not back to Idle.
        animator.Play("IdleToRun");
        m_host.StepUntil(() => animator.GetCurrentStateInfo().IsName("Run"), maxFrames: 60, what: "into Run");
    }

    // The lowest and highest drawn points of the dog (its boxes would overstate turned parts).
    private static (float Low, float High) VertexHeights(SceneObject dog)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in dog.GetComponentsInChildren<MeshRenderer>())
        {
            // The shadow is drawn with the dog but is no part of its body, so it must not set the
            // lowest point.
            if (r.Slot == DogModel.SlotShadow) continue;
            // Takes mesh vertices to world space, so the heights include the current pose of the
            // part and its parents.
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                var y = Vector3.Transform(v, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Fact]
    public void PettingBoolTakesASittingDogIntoPettingAndBack()
    {
        var animator = DogModel.Build(AnimalUnit.AnimalType.COCKER).GetComponent<Animator>()!;
        animator.Play("Sitting");
        animator.SetBool(DogClips.PettingBool, true);
        // A single frame is enough for the bool to be noticed and the transition clip to begin.
        m_host.Step();
        Assert.Equal("SitToPetting", animator.GetCurrentStateInfo().Name);
        m_host.StepUntil(() => animator.GetCurrentStateInfo().IsName("Petting"), maxFrames: 60, what: "petting");
        // Petting has to hold for as long as the bool stays true, not run once and leave.
        m_host.StepSeconds(2);
        Assert.Equal("Petting", animator.GetCurrentStateInfo().Name);
        // Clearing the bool leads back to Sitting, the state the petting began from.
        animator.SetBool(DogClips.PettingBool, false);
        m_host.StepUntil(() => animator.GetCurrentStateInfo().IsName("Sitting"), maxFrames: 60, what: "back to sitting");
    }

    [Fact]
    public void ATouchRayThroughTheDogHitsItsCollider()
    {
        var dog = DogModel.Build(AnimalUnit.AnimalType.SHEPHERD);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 1.5f, 4f);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        var camera = cam.AddComponent<Camera>();
        // Projects a point on the dog to the screen and casts back through that pixel, so
        // projection and ray must agree. Pixel (5, 5), near a corner, must miss.
        var onDog = camera.WorldToScreenPoint(new Vector3(0, 0.6f, 0));
        Assert.True(Physics.RaycastFromScreen(camera, new Vector2(onDog.X, onDog.Y), out var hit));
        Assert.Same(dog, hit.SceneObject);
        Assert.False(Physics.RaycastFromScreen(camera, new Vector2(5, 5), out _));
    }
}
