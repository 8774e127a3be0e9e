/*
 * Checks the avatar display that films up to three dogs, each into a texture of its own. The test
 * seats dogs in slots 0 and 1, leaves slot 2 empty, and then follows slot 1 through its colours,
 * layer, camera and animation before seating another dog there.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

public sealed class DisplayAvatarTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void Each_slot_films_its_own_dog_in_the_record_colours_into_its_own_texture()
    {
        DisplayAvatar display = null!;
        m_host.Build(() => display = DisplayAvatar.Create(new SceneObject("Avatars")));
        display.Init(0, AnimalUnit.AnimalType.SHEPHERD, default);
        display.Init(1, AnimalUnit.AnimalType.LAB_COLLIE, new PlumoBodyColors { body = "#112233", ears = "#ff0000", nose = "not a colour" });
        display.PlayAnimation(1, AnimalUnit.Animations.Sitting);
        display.PlayAnimation(2, AnimalUnit.Animations.Jumping); // an empty slot ignores it
        m_host.Step();

        var cameras = display.Owner.GetComponentsInChildren<Camera>().ToList();
        Assert.Equal(3, cameras.Count);
        Assert.Equal(3, cameras.Select(c => c.TargetTexture).Distinct().Count());
        // Ties camera order to slot number: the camera at index i must film into the texture
        // handed out for slot i.
        for (var i = 0; i < 3; i++) Assert.Same(display.GetTexture(i), cameras[i].TargetTexture);
        Assert.All(cameras, c => Assert.True(c.LitAsByDay, "a card's dog takes the board's night light"));

        var dog = display.DogAt(1)!;
        var model = dog.GetComponent<Model>()!;
        Assert.Equal(Theme.Hex("#112233"), model.GetSlot(DogModel.SlotBody).Color);
        Assert.Equal(Theme.Hex("#ff0000"), model.GetSlot(DogModel.SlotLeftEar).Color);
        // The nose text can't be read as a colour, so the breed's own nose colour must remain
        // while the body and ear take theirs from the record.
        Assert.Equal(DogShape.For(AnimalUnit.AnimalType.LAB_COLLIE).Colors.Nose, model.GetSlot(DogModel.SlotNose).Color);
        // Slot 1's dog and camera share one layer that belongs to that slot, which keeps the other
        // slots' dogs out of its picture.
        Assert.All(dog.GetComponentsInChildren<Renderer>(), r => Assert.Equal(DisplayAvatar.FirstLayer + 1, r.Owner.Layer));
        Assert.Equal(Layers.Mask(DisplayAvatar.FirstLayer + 1), cameras[1].CullingMask);
        Assert.True(dog.GetComponent<Animator>()!.GetCurrentStateInfo().IsName("Sitting"));
        Assert.Null(display.DogAt(2));

        // Seating another dog replaces the one there.
        display.Init(1, AnimalUnit.AnimalType.COCKER, default);
        m_host.Step();
        // Checked after a step, and on the reference taken earlier, because DogAt(1) now returns
        // the new dog.
        Assert.True(dog.IsDestroyed);
        Assert.Single(display.Owner.GetComponentsInChildren<Animator>(), a => a.Owner.Parent!.Name == "Studio1");
    }
}
