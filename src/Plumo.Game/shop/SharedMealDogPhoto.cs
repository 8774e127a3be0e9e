/*
 * Shows one dog's photo in a square slot. Build creates the slot and its image; Init then picks
 * the dog's first photo and starts UpdatePetImageAsync without waiting, so the picture arrives
 * later.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>One of the player's dogs on the shared-meal page: its cached shelter photo, fitted on its face.</summary>
public sealed class SharedMealDogPhoto : Component
{
    internal Image? dogImage;

    public void Init(MyPets? dog)
    {
        if (dog == null || dogImage == null) return;
        var data = dog.localShelterData;
        var url = data.photos is { Length: > 0 } photos ? photos[0].small : null;
        // Tied to the image, so destroying the image cancels the load.
        var token = dogImage.DestroyCancellationToken;
        Utility.SafeFireAndForget(UpdatePetImageAsync(url, data.faceLocation, token), token);
    }

    public async Task UpdatePetImageAsync(string? url, FaceLocation? faceLocation, CancellationToken token)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, token);
        // The image may have been destroyed during the await, so it is checked again before use.
        if (token.IsCancellationRequested || dogImage == null || !IsAlive(dogImage)) return;
        // With no sprite there is no face to fit, so the location is dropped too.
        Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, sprite != null ? faceLocation : null);
    }

    internal static SharedMealDogPhoto Build(SceneObject parent, int index, float size)
    {
        var slot = Widgets.Node("DogPhoto" + index, parent, new Vector2(size));
        var photo = slot.AddComponent<SharedMealDogPhoto>();
        photo.dogImage = ShopLayout.Photo(slot, 0, 0, new Vector2(size), size / 2);
        return photo;
    }
}
