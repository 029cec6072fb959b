/*
 * Uploads pictures and profiles as one player and checks what the server then sends, stores and
 * logs. Expected pictures come from Pictures.AsKept, which applies the server's own encoding,
 * because an upload is not kept as the bytes that arrived. Bad uploads are tried after a good one
 * or on a new account, so the tests can see that the earlier state stays. Messages are read in the
 * order they arrive, so an extra or missing answer would shift the later checks.
 */
namespace Ringside.Server.Tests;

public sealed class PictureAndProfileTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task AnUploadedPictureAndProfileAreWhatOthersAreSentWithTheServersOwnNumbers(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var a = await server.JoinAsync("Player_A", "Ann");
        using var b = await server.JoinAsync("Player_B");
        string picture = Pictures.Png(128, 128, seed: 7);
        // The numbers a profile claims are not shown: level, wins, losses, cards and experience are the server's.
        string profile = "Ann$psep$Player_A$psep$30$psep$999999$psep$0$psep$12$psep$STORM FRONT$psep$40";

        // Asked before the upload, to pin down what a new account shows: level 1, no wins or
        // losses, 25 cards and no experience.
        await b.SendAsync("type", "getuserprofile", "playerid", b.PlayerId, "targetid", "Player_A");
        Assert.Equal("Ann$psep$Player_A$psep$1$psep$0$psep$0$psep$25$psep$None$psep$0", (await b.ReceiveAsync())["profile"]);

        await a.SendAsync("type", "updateimageonserver", "image", picture, "playerid", a.PlayerId);
        await a.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", profile);
        // The two players have separate connections, so A's uploads are synced before B asks for
        // them.
        await a.SyncAsync();

        await b.SendAsync("type", "getuserpp", "id", "Player_A");
        var pp = await b.ReceiveAsync();
        await b.SendAsync("type", "getuserprofile", "playerid", b.PlayerId, "targetid", "Player_A");
        var shown = await b.ReceiveAsync();
        Assert.Equal(("userpp", "Player_A"), (pp.Type!, pp["userid"]));
        Assert.Equal(Pictures.AsKept(picture), pp["pp"]);
        // Only STORM FRONT is taken from the claimed numbers and text. Level 30, 999999 wins, 12
        // cards and 40 experience come back as 1, 0, 25 and 0.
        Assert.Equal(("userprofile", "Ann$psep$Player_A$psep$1$psep$0$psep$0$psep$25$psep$STORM FRONT$psep$0"), (shown.Type!, shown["profile"]));
    }

    [Fact]
    public async Task APlayerWithoutAPictureIsAnsweredWithAnEmptyOne()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");

        await a.SendAsync("type", "getuserpp", "id", "Player_Nobody");

        var answer = await a.ReceiveAsync();
        // An unknown player gets a normal answer that repeats the id, so the asker can tell whom
        // the empty picture is for.
        Assert.Equal(("Player_Nobody", ""), (answer["userid"], answer["pp"]));
    }

    /// <summary>
    /// A row of RGBA pixels takes one filter byte and four bytes a pixel. One pixel therefore
    /// allows 1 + 4 = 5 bytes, and 512 by 512 allows 512 * (1 + 2048) = 1049088. The PNG cut to 20
    /// bytes ends inside its header, after the width. The 200,000 letters are valid base64, so that
    /// case reaches the size limit and not the text check.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "not base64 !!", "it is not base64 text" },
        { Convert.ToBase64String("GIF89a\x01\0\x01\0"u8.ToArray()), "neither a PNG nor a JPEG" },
        { Convert.ToBase64String(Pictures.PngBytes(4, 4)[..20]), "PNG header is missing" },
        { Pictures.Png(0, 4), "outside 1 to" },
        { Pictures.Png(5000, 1), "outside 1 to" },
        { Pictures.Jpeg(0, 10), "outside 1 to" },
        { Convert.ToBase64String(new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 }), "JPEG frame header is missing" },
        { new string('A', 200_000), "more than" },
        { Pictures.WithGarbageBody(64, 64), "it does not decode" },
        // Pixel data that inflates to 64 MB, in a picture of one pixel and in one of the largest size taken.
        { Pictures.InflationBomb(1, 1, 64 << 20), "its pixel data inflates to more than the 5 bytes its size allows" },
        { Pictures.InflationBomb(512, 512, 64 << 20), "its pixel data inflates to more than the 1049088 bytes its size allows" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task APictureThatIsNotASoundPngOrJpegIsRefusedAndTheOldOneStays(string image, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        using var other = await server.JoinAsync("Player_B");
        // A sound picture goes in first, so there is an old one that the refusal must leave alone.
        await a.SendAsync("type", "updateimageonserver", "image", Pictures.Png(64, 32, seed: 3), "playerid", a.PlayerId);

        await a.SendAsync("type", "updateimageonserver", "image", image, "playerid", a.PlayerId);
        await a.SendAsync("type", "getuserpp", "id", a.PlayerId);

        // The first message back is the refusal, so the good upload before it was not answered.
        // The picture asked for comes second.
        var told = await a.ReceiveAsync();
        Assert.Equal("imagerefused", told.Type);
        Assert.Contains(reason, told["reason"], StringComparison.Ordinal);
        Assert.Equal(Pictures.AsKept(Pictures.Png(64, 32, seed: 3)), (await a.ReceiveAsync())["pp"]);
        Assert.True(server.Logged("refused \"updateimageonserver\": the picture is refused: "));
        Assert.True(server.Logged(reason));
        // Another player's connection must still be served after the refusal.
        Assert.Equal("getdata", (await other.GetDataAsync()).Type);
    }

    [Fact]
    public async Task TheServerKeepsItsOwnEncodingOfAnUploadNotTheBytesAsSent()
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");
        // A sound PNG with bytes after its end, where a file could carry anything.
        byte[] sent = [.. Pictures.PngBytes(16, 16, seed: 5), .. "<script>tail</script>"u8.ToArray()];

        await a.SendAsync("type", "updateimageonserver", "image", Convert.ToBase64String(sent), "playerid", a.PlayerId);
        await a.SendAsync("type", "getuserpp", "id", a.PlayerId);

        string kept = (await a.ReceiveAsync())["pp"];
        // Three checks together: the upload was not stored as sent, the tail is gone, and the
        // result equals that of the same picture without a tail.
        Assert.NotEqual(Convert.ToBase64String(sent), kept);
        Assert.True(Convert.FromBase64String(kept).AsSpan().IndexOf("<script"u8) < 0);
        Assert.Equal(Pictures.AsKept(Pictures.Png(16, 16, seed: 5)), kept);
    }

    /// <summary>
    /// Two of noise, which packs badly, and one large pattern; none has the size that is kept.
    /// </summary>
    public static TheoryData<string> CostlyPictures => new() { Pictures.NoiseJpeg(160, 160), Pictures.NoisePng(140, 140), Pictures.Png(512, 512, seed: 3) };

    [Theory]
    [MemberData(nameof(CostlyPictures))]
    public async Task AnyPictureIsKeptAsAJpegOfTheProfileSizeWithinTheByteCap(string upload)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A");

        await a.SendAsync("type", "updateimageonserver", "image", upload, "playerid", a.PlayerId);
        await a.SendAsync("type", "getuserpp", "id", a.PlayerId);

        byte[] kept = Convert.FromBase64String((await a.ReceiveAsync())["pp"]);
        // The limit comes from the server's default limits, so this check follows them when they
        // change. The three bytes after it are the start of a JPEG, and the decoded size must be
        // 128 by 128 whatever was uploaded.
        Assert.InRange(kept.Length, 1, new ServerLimits().MaxPictureBytes);
        Assert.Equal([0xFF, 0xD8, 0xFF], kept[..3]);
        var pixels = Ringside.Protocol.PictureText.Decode(kept, 1024, out _)!;
        Assert.Equal((128, 128), (pixels.Width, pixels.Height));
    }

    [Fact]
    public async Task APictureStoredLargeByAnEarlierServerIsEncodedAgainAtTheNextStart()
    {
        await using var server = await TestServer.StartAsync();
        // Joining creates the player's row; the client is closed again before the row is edited.
        using (await server.JoinAsync("Player_A"))
        {
        }
        string large = Pictures.NoisePng(300, 300);
        // Written straight to the database, because an upload would be encoded small on its way
        // in. Noise of 300 by 300 pixels takes about 360,000 bytes, far above the 8192 allowed.
        await server.Database.Database.ExecuteAsync("UPDATE players SET image = @image WHERE player_id = 'Player_A'", ("@image", large));

        await server.RestartAsync(Backends.Sqlite);
        // The picture is asked for only after the log reports the new encoding, so the old one
        // cannot be read by mistake.
        await server.WaitForLogAsync("encoded 1 stored picture(s) again within 8192 bytes");
        using var viewer = await server.JoinAsync("Player_B");
        await viewer.SendAsync("type", "getuserpp", "id", "Player_A");

        // Base64 text that begins with "/9j/" stands for the bytes FF D8 FF.
        string kept = (await viewer.ReceiveAsync())["pp"];
        // A JPEG, within the cap.
        Assert.StartsWith("/9j/", kept, StringComparison.Ordinal);
        Assert.InRange(Convert.FromBase64String(kept).Length, 1, new ServerLimits().MaxPictureBytes);
    }

    /// <summary>
    /// Fields are split at $psep$ and counted from zero, so "high" in the third place is field 2.
    /// </summary>
    [Theory]
    [InlineData("Ann$psep$Player_B$psep$3$psep$1$psep$0$psep$12$psep$None$psep$40", "it describes player Player_B")]
    [InlineData("Ann$psep$Player_A$psep$3$psep$1", "it has 4 fields, not 8")]
    [InlineData("Ann$psep$Player_A$psep$high$psep$1$psep$0$psep$12$psep$None$psep$40", "field 2 is not a number")]
    public async Task AProfileThatIsMalformedOrAboutAnotherPlayerIsRefused(string profile, string reason)
    {
        await using var server = await TestServer.StartAsync();
        using var a = await server.JoinAsync("Player_A", "Ann");

        await a.SendAsync("type", "updateprofileonserver", "playerid", a.PlayerId, "profile", profile);
        await a.SendAsync("type", "getuserprofile", "playerid", a.PlayerId, "targetid", a.PlayerId);

        // The first message back is the profile, still that of a new account; the reason for the
        // refusal is looked for in the server's log.
        Assert.Equal("Ann$psep$Player_A$psep$1$psep$0$psep$0$psep$25$psep$None$psep$0", (await a.ReceiveAsync())["profile"]);
        Assert.True(server.Logged(reason));
    }
}
