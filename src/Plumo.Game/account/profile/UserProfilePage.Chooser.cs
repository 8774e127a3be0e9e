using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils;
using Utils.Media;

public sealed partial class UserProfilePage
{
    /// <summary>Picked files past these limits change nothing.</summary>
    public const long MaxPickedFileBytes = 10L * 1024 * 1024;
    public const int MaxPickedSide = 4096;

    public const float EntryGrowSeconds = 0.2f;

    /// <summary>Opens the chooser again (an earlier filling stops) and fills it.</summary>
    public void SelectProfileImage()
    {
        AsyncUtils.Renew(ref ctsSelect);
        Utility.SafeFireAndForget(SelectProfileImageAsync(ctsSelect!.Token));
    }

    /// <summary>The default picture first, then one entry per dog in the collection's order.</summary>
    public async Task SelectProfileImageAsync(CancellationToken ct)
    {
        if (imagesHolder != null)
        {
            foreach (var child in imagesHolder.Children.ToList()) child.Destroy();
        }
        imageProfileChanged = false;
        userProfileImageSelectorScreen?.SetActive(true);
        if (DataBaseRef.pets == null || imagesHolder == null || dogImageItem == null) return;
        dogImageItem(imagesHolder).Init(defaultProfileImage, "");
        foreach (var pet in DataBaseRef.pets.petCollection.Values.ToList())
        {
            if (ct.IsCancellationRequested) return;
            try
            {
                await AddDogEntryAsync(pet, ct);
            }
            catch (OperationCanceledException e)
            {
                Log.Warning(e.Message);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
            }
            if (ct.IsCancellationRequested) return;
        }
    }

    // The entries load with the chooser's own token, so a picture save is never cancelled by them.
    private async Task AddDogEntryAsync(MyPets pet, CancellationToken ct)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(SmallPhoto(pet), ct) ?? AppUI.fallbackPetPhotoSprite;
        ct.ThrowIfCancellationRequested();
        if (imagesHolder == null || imagesHolder.IsDestroyed || dogImageItem == null) return;
        var entry = dogImageItem(imagesHolder);
        entry.Transform.LocalScale = System.Numerics.Vector3.Zero;
        _ = entry.Transform.ScaleTo(1, EntryGrowSeconds).SetEase(Ease.OutBack).For(entry);
        entry.Init(sprite, pet.id);
    }

    private static string? SmallPhoto(MyPets pet) => pet.localShelterData.photos is { Length: > 0 } photos ? photos[0].small : null;

    public void DogImageSelected(UserProfileDogImageItem item, int dogId)
    {
        selectedDogId = dogId;
        selectedProfileSprite = item.dogImage?.Sprite;
    }

    public void CloseSelectProfileImageSelector()
    {
        userProfileImageSelectorScreen?.SetActive(false);
        ProcessBtnSaveNicknameDisplay(CurrentNickname);
    }

    /// <summary>The chooser's select button: the default entry changes nothing; a dog's photo becomes the picture.</summary>
    public void UpdateProfileImage()
    {
        if (selectedDogId == 0)
        {
            CloseSelectProfileImageSelector();
            return;
        }
        AsyncUtils.Renew(ref ctsUpdate);
        imageProfileChanged = true;
        Utility.SafeFireAndForget(UpdateProfileImageAsync(ctsUpdate!.Token));
    }

    /// <summary>
    /// Saves the chosen dog as the picture: shows it at once, puts the dog's own small photo (the cached bytes) into
    /// cloud storage when nobody has yet, writes the dog's id to the player's record and reloads the home screen's
    /// header. The overlay and the chooser close in every case.
    /// </summary>
    public async Task UpdateProfileImageAsync(CancellationToken ct)
    {
        if (loadingPos != null) LoadingPopup.ShowLoading(loadingPos.Position);
        if (dogSelectionImageGroup != null) dogSelectionImageGroup.Interactable = false;
        try
        {
            DataBaseRef.UserProfileSprite = selectedProfileSprite;
            ProcessBtnSaveNicknameDisplay(CurrentNickname);
            var keep = defaultProfileImage;
            if (selectedDogId != 0 && DataBaseRef.pets?.petCollection.Values.FirstOrDefault(p => p.petID == selectedDogId) is { } pet)
            {
                var address = SmallPhoto(pet);
                try
                {
                    keep = await MediaLoader.LoadSpriteFromURLAsync(address, ct);
                }
                catch (Exception e)
                {
                    Utility.LogAndReport(e);
                }
                await UploadDogPhotoAsync(selectedDogId, address, ct);
            }
            DataBaseRef.UserProfileSprite = keep;
            if (DataBaseRef.UserData is { } user) user.profileImageDogId = selectedDogId;
            try
            {
                await EndPointManager.SaveUserProfileImageAsync(selectedDogId, ct);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Error(e.Message);
            }
            myDogsPage?.LoadUserImage();
            await GameTask.Delay(AfterSaveSeconds, TimeKind.Game, ct);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        finally
        {
            LoadingPopup.HideLoading();
            userProfileImageSelectorScreen?.SetActive(false);
            if (dogSelectionImageGroup != null) dogSelectionImageGroup.Interactable = true;
        }
    }

    // The dog's own photo, as the media cache holds it, and only while nobody has stored one for the dog.
    private static async Task UploadDogPhotoAsync(int dogId, string? address, CancellationToken ct)
    {
        try
        {
            var path = string.Format(CultureInfo.InvariantCulture, DogPhotoPath, dogId);
            if (await MediaLoader.GetIfFileExistsOnStorageAsync(path, ct) || string.IsNullOrEmpty(address)) return;
            ct.ThrowIfCancellationRequested();
            var bytes = await MediaLoader.TryGetCachedFileContentsAsync(address, ct);
            ct.ThrowIfCancellationRequested();
            if (bytes is { Length: > 0 }) await MediaLoader.SaveFileToStorageAsync(path, bytes, ct);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>
    /// Lets the player pick a picture file and shows it on this page for now; nothing is stored, so the next opening
    /// shows the stored picture again. A file too large, too wide or not a picture changes nothing.
    /// </summary>
    public void UploadProfileImage() => Plumo.Platform.Device.FilePicker.PickFile("image/*", Test);

    public void Test(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaxPickedFileBytes) return;
            var texture = Texture.Decode(File.ReadAllBytes(path), "picked-profile");
            if (texture.Width > MaxPickedSide || texture.Height > MaxPickedSide) return;
            var sprite = new Sprite(texture, pivot: System.Numerics.Vector2.Zero);
            if (userProfileImage != null) userProfileImage.Sprite = sprite;
            if (imgCurrentProfile != null) imgCurrentProfile.Sprite = sprite;
            if (userProfileImageAspectRatioFitter != null) userProfileImageAspectRatioFitter.AspectRatio = texture.Width / (float)texture.Height;
        }
        catch (Exception)
        {
            // A file that cannot be read or decoded leaves the picture as it was.
        }
    }
}
