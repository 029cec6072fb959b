/*
 * Drives the player's own profile screen through real input and dropped files, then checks the
 * screen, the stored preference and the upload request together. Tests open the profile by
 * pressing its button, then supply a picture by drop or by typed path. Generated pictures live in
 * a temporary directory unique to each test instance, which is deleted after the base class has
 * shut down.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Net;
using Ringside.Game.Platform;
using Ringside.Game.Services;
using Ringside.Game.Tests.Menu;
using Ringside.Game.Tests.Net;
using Ringside.Protocol;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

/// <summary>The player's own profile and the change of picture, against a stand-in server.</summary>
public sealed class ProfileViewTests : StandInServerMenu
{
    readonly string _files = Path.Combine(Path.GetTempPath(), "ringside-pictures-" + Guid.NewGuid().ToString("N"));

    public ProfileViewTests()
    {
        Directory.CreateDirectory(_files);
        Menu.Game.RunFrames(2);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_files, recursive: true);
    }

    ProfileUIHandler OpenOwnProfile()
    {
        var p = HeadlessGame.CenterOf(Game.Find("MyProfileButton"));
        Input.QueuePointerDown(p);
        // A frame runs between press and release, so the two reach the button as separate input
        // states.
        Game.RunFrames(1);
        Input.QueuePointerUp(p);
        Game.RunUntil(() => StaticGeneralManager.profileView is { shown: true }, 2, "the profile");
        return StaticGeneralManager.profileView!;
    }

    string PictureFile(string name, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Each pixel takes four bytes; the fourth is alpha, held at 255. The others keep the low
        // byte of i * 7, so index 40 gives 280 - 256 = 24 and the picture is not one flat colour.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(i % 4 == 3 ? 255 : i * 7);
        string path = Path.Combine(_files, name);
        File.WriteAllBytes(path, PictureText.EncodePng(new Pixels(width, height, pixels)));
        return path;
    }

    WireMessage NextUpload() => Game.NextRequest(Connection, request => request.Type == "updateimageonserver", "the upload");

    [Fact]
    public void ADroppedPictureIsShownAtOnceStretchedTo128AndStoredAndSentOnceConnected()
    {
        var view = OpenOwnProfile();
        Assert.True(view.editObject.ActiveSelf);

        DroppedFiles.Report([PictureFile("wide.png", 1000, 500)]);
        Game.RunFrames(1);

        // The 2:1 source comes out square, so its proportions are not kept.
        Assert.Equal((128, 128), (view.ProfilePic.Picture!.Width, view.ProfilePic.Picture.Height));
        string sent = NextUpload()["image"];
        var pixels = PictureText.DecodeText(sent, 128, out _)!;
        Assert.Equal((128, 128), (pixels.Width, pixels.Height));
        // Comparing the texts themselves shows that the server and the local store hold the same
        // encoding, not merely similar pictures.
        Assert.Equal(sent, PreferenceStore.GetString("userimage", ""));
        Assert.Equal("PICTURE CHANGED", view.editStatusText.PlainText);
    }

    [Theory]
    [InlineData("notes.png", "\x89PNG but not really", "THAT FILE IS NOT A PNG OR JPEG PICTURE")]
    [InlineData("missing.jpg", null, "THERE IS NO FILE AT THAT PATH")]
    public void APathThatGivesNoPictureChangesNothingAndSaysWhy(string name, string? content, string said)
    {
        var view = OpenOwnProfile();
        // The stored text and the shown instance are both taken before the attempt, since a
        // refused path must leave each untouched.
        string before = StaticGeneralManager.GetStoredUserImage();
        var shown = view.ProfilePic.Picture;
        string path = Path.Combine(_files, name);
        // Null content writes nothing, which produces the missing file case.
        if (content != null)
            File.WriteAllText(path, content);

        Game.Tap(view.picturePathField);
        Game.TypeText(path);
        Game.Tap(Game.Find("UsePictureButton"));
        Game.RunSeconds(1.5f);

        Assert.Equal(said, view.editStatusText.PlainText);
        Assert.Same(shown, view.ProfilePic.Picture);
        Assert.Equal(before, StaticGeneralManager.GetStoredUserImage());
    }

    [Fact]
    public void AClosedProfileNoLongerTakesDroppedFiles()
    {
        var view = OpenOwnProfile();
        view.HideProfileView();
        // Hiding does not have to destroy the node at once, so frames pass before the check; the
        // drop must come after the view is gone.
        Game.RunFrames(40);
        Assert.True(view.Node.IsDestroyed);

        DroppedFiles.Report([PictureFile("late.png", 64, 64)]);
        Game.RunSeconds(1.5f);

        Assert.False(PreferenceStore.HasKey("userimage"));
    }

    /// <summary>
    /// The pairs 4 and 5, 15 and 16, 35 and 36 stand on either side of a step in the cap: 100 to
    /// 200, 200 to 300, and 400 to 500.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 200)]
    [InlineData(15, 200)]
    [InlineData(16, 300)]
    [InlineData(35, 400)]
    [InlineData(36, 500)]
    public void TheExperienceBarFillsTowardTheLevelsCap(int level, int cap) =>
        Assert.Equal(cap, ProfileUIHandler.ExperienceCap(level));
}
