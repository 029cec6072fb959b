/*
 * Checks how picture text becomes a shown picture, and what happens when it cannot. The
 * constructor publishes the default picture under a global key, and the tests compare by reference
 * with that same instance to recognise the fallback. The headless game captures the log, so each
 * case can also check the wording and level of the message.
 */
using Ringside.Game.Foundation;
using Ringside.Game.Platform;
using Ringside.Testing;

namespace Ringside.Game.Tests.Services;

public sealed class PlayerPictureTests : IDisposable
{
    readonly HeadlessGame _game = new(startScene: null, boot: false);
    readonly Picture _default = Resources.LoadPicture("Images/defaultpic.png");

    public PlayerPictureTests() => GlobalVar.Set<Picture?>("defaultpic", _default);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Empty text gives the default silently, while text that fails to decode gives it with a
    /// warning; the second argument says which is expected.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not base64 at all", true)]
    [InlineData("aGVsbG8=", true)] // base64, but of no picture
    public void AnEmptyOrUnreadablePictureShowsTheDefault(string text, bool warned)
    {
        var image = new ImageNode();
        StaticGeneralManager.FillImageFromString(text, image);

        Assert.Same(_default, image.Picture);
        Assert.Equal(warned, _game.Logged(LogLevel.Warning, "Problem filling image from string. \n Exception: "));
    }

    [Theory]
    [InlineData("own", LogLevel.Info, "Couldn't return user image. Returning default pic. Ex: ")]
    [InlineData("other", LogLevel.Warning, "Couldn't convert image of player Player_x to texture. \n Exception: ")]
    public void AnUnreadablePictureIsLoggedInTheWordsOfItsUse(string whose, LogLevel level, string text)
    {
        Picture? shown;
        if (whose == "own")
        {
            PreferenceStore.SetString("userimage", "aGVsbG8=");
            shown = StaticGeneralManager.getUserImageSprite();
        }
        else
        {
            StaticGeneralManager.AddImageToMemory("Player_x", "aGVsbG8=");
            // The null fallback makes a missing entry fail the check below instead of passing as
            // the default.
            shown = GlobalVar.Get<Picture?>("image_Player_x", null);
        }
        Assert.Same(_default, shown);
        Assert.True(_game.Logged(level, text));
    }

    [Fact]
    public void APngPictureIsShown()
    {
        var image = new ImageNode();
        StaticGeneralManager.FillImageFromString(Convert.ToBase64String(File.ReadAllBytes(_default.SourcePath!)), image);

        // A failed decode would yield the default instance, which has the same size, so the size
        // check alone would prove nothing.
        Assert.NotSame(_default, image.Picture);
        Assert.Equal((_default.Width, _default.Height), (image.Picture!.Width, image.Picture.Height));
    }
}
