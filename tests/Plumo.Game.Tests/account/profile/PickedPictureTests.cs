/*
 * Tests what the profile page does with a file from the device's file picker. Each case writes a
 * file into a temporary folder, opens the picker through UploadProfileImage and answers it with
 * Choose or Cancel. The result is read directly afterwards, without stepping a frame, by comparing
 * the page's sprite with the one it had before.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform.Device;

namespace Plumo.Game.Tests.Account.Profile;

/// <summary>A picture file picked on the device shows on the page for now; a file too large or too wide changes nothing.</summary>
public sealed class PickedPictureTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// The new GUID gives every test its own folder, so deleting it in Dispose cannot remove
    /// another test's files.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "plumo-picked", Guid.NewGuid().ToString("N"));
    private UserProfilePage m_page = null!;

    public PickedPictureTests()
    {
        Directory.CreateDirectory(m_folder);
        m_host.Build(() =>
        {
            var layer = SceneObject.Create<RectTransform>("Pages");
            layer.AddComponent<Canvas>();
            m_page = UserProfilePage.Build(layer);
        });
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// This method hides the File class inside the tests, which is why the call below spells out
    /// System.IO.File.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(m_folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Encodes a blank picture with four bytes for each pixel and destroys the texture afterwards,
    /// even if the encoding fails.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture(width, height, new byte[width * height * 4]);
        try
        {
            return texture.EncodeToPng();
        }
        finally
        {
            texture.Destroy();
        }
    }

    public static TheoryData<string, bool> Files => new()
    {
        { "small", true },
        { "too wide", false },
        { "too large", false },
        { "not a picture", false },
        { "missing", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_picked_file_shows_only_when_it_is_a_picture_of_sensible_size(string kind, bool shown)
    {
        var before = m_page.userProfileImage!.Sprite;
        // Each refused file breaks one rule. The wide one is a single pixel over the limit and
        // only 2 high, so it stays a small file. The large one is a valid 8 by 8 picture with zero
        // bytes added until it exceeds the size limit. The missing one is never written.
        var path = kind switch
        {
            "small" => File("dog.png", Png(300, 200)),
            "too wide" => File("wide.png", Png(UserProfilePage.MaxPickedSide + 1, 2)),
            "too large" => File("large.png", [.. Png(8, 8), .. new byte[UserProfilePage.MaxPickedFileBytes]]),
            "not a picture" => File("notes.txt", "not a picture"u8.ToArray()),
            _ => Path.Combine(m_folder, "none.png"),
        };

        m_page.UploadProfileImage();
        FilePicker.Open!.Choose(path);

        Assert.Null(FilePicker.Open);
        Assert.Equal(shown, !ReferenceEquals(before, m_page.userProfileImage.Sprite));
        // A picture that is shown must be the same sprite object in both places on the page.
        Assert.Same(m_page.userProfileImage.Sprite, shown ? m_page.imgCurrentProfile!.Sprite : m_page.userProfileImage.Sprite);
        // The small picture is 300 by 200, so its ratio is 1.5.
        if (shown) Assert.Equal(1.5f, m_page.userProfileImageAspectRatioFitter!.AspectRatio, 3);
    }

    [Fact]
    public void Cancelling_the_picker_changes_nothing()
    {
        var before = m_page.userProfileImage!.Sprite;
        m_page.UploadProfileImage();
        FilePicker.Open!.Cancel();
        Assert.Same(before, m_page.userProfileImage.Sprite);
        Assert.Null(FilePicker.Open);
    }
}
