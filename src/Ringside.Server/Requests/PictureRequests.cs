/*
 * Serves a player's picture and profile to whoever asks, and stores the new ones a player sends of
 * themselves. The two reads take the shown player's id from the request; the two writes save under
 * the id the connection is bound to. Each handler throws RefusedRequestException for input it will
 * not accept, which RequestTable.DispatchAsync turns into a log line, so the sender learns of a
 * refusal only where the handler posts an answer first. No state is kept between calls beyond the
 * shared context.
 */
using Ringside.Protocol;
using Ringside.Server.Rules;

namespace Ringside.Server.Requests;

/// <summary>Players' pictures and public profiles.</summary>
public sealed class PictureRequests(RequestContext context)
{
    /// <summary>Always answers, with an empty picture for a player without one, because the asking game waits for it.</summary>
    public async Task GetUserPictureAsync(PlayerConnection connection, WireMessage request)
    {
        string id = Fields.Text(request, ToServer.GetUserPicture.Id);
        // A malformed id is not looked up and ends like an unknown player: the id is echoed with
        // an empty picture.
        var player = PlayerIds.IsValid(id) ? await context.Players.FindAsync(id) : null;
        connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.UserPicture.Name }, { ToGame.UserPicture.UserId, id }, { ToGame.UserPicture.Picture, player?.Image ?? "" } });
    }

    public async Task UpdateImageAsync(PlayerConnection connection, WireMessage request)
    {
        string image = Fields.Text(request, ToServer.UpdateImageOnServer.Image);
        // What gets stored is the re-encoded result, not the text that was sent; null means
        // refusal, with the cause in problem.
        if (PictureCheck.Reencode(image, context.Limits, out string? problem) is not { } kept)
        {
            // The game sends only pictures it made itself; the uploader is told anyway, since nothing else shows it.
            connection.Post(new WireMessage { { WireMessage.TypeKey, ToGame.ImageRefused.Name }, { ToGame.ImageRefused.Reason, problem ?? "" } });
            // Thrown after the post, so the sender has the reason and the log gets it too; nothing
            // is stored.
            throw new RefusedRequestException("the picture is refused: " + problem);
        }
        await context.Players.SetImageAsync(Fields.Player(connection), kept);
        // Has to follow the store call, so that anything reading the player because of this notice
        // finds the new picture.
        await context.Friends.PlayerShownChangedAsync(Fields.Player(connection));
    }

    public async Task GetUserProfileAsync(PlayerConnection connection, WireMessage request)
    {
        string id = Fields.Text(request, ToServer.GetUserProfile.TargetId);
        // A malformed id and an unknown one are refused alike, and no answer is posted.
        var player = (PlayerIds.IsValid(id) ? await context.Players.FindAsync(id) : null)
            ?? throw new RefusedRequestException($"there is no player {ServerLog.Value(id)}");
        var (wins, losses) = await context.Players.ResultsAsync(player.PlayerId);
        // Level, results, card count and experience come from the stored account. Cards is split
        // at underscores with empty pieces dropped, so "a_b__c" counts 3 and an empty text 0.
        string profile = ProfileText.Judged(player.Profile, ListTexts.CleanName(player.Name), player.PlayerId, player.Level, wins, losses,
            player.Cards.Split('_', StringSplitOptions.RemoveEmptyEntries).Length, player.Xp);
        var standing = await context.SeasonResults.StandingAsync(player.PlayerId);
        // The asking player goes first and the shown one second, the same order in which
        // SafetyRequests stores a block.
        bool blocked = await context.Blocks.BlocksAsync(Fields.Player(connection), player.PlayerId);
        connection.Post(new WireMessage
        {
            { WireMessage.TypeKey, ToGame.UserProfile.Name }, { ToGame.UserProfile.Profile, profile }, { ToGame.UserProfile.Rating, SeasonKeeper.Rounded(standing.Rating.Value) }, { ToGame.UserProfile.Blocked, blocked ? "1" : "0" },
        });
    }

    /// <summary>The profile must be well formed and describe the bound player, since others are shown it as theirs.</summary>
    public async Task UpdateProfileAsync(PlayerConnection connection, WireMessage request)
    {
        string playerId = Fields.Player(connection);
        string profile = Fields.Text(request, ToServer.UpdateProfileOnServer.Profile);
        // Length is checked before the content is examined, which bounds the work on an oversized
        // text; a profile of exactly the limit passes.
        if (profile.Length > context.Limits.MaxProfileChars)
            throw new RefusedRequestException($"the profile is {profile.Length} characters long, more than {context.Limits.MaxProfileChars}");
        if (ProfileText.Problem(profile, playerId) is { } problem)
            throw new RefusedRequestException("the profile is refused: " + problem);
        await context.Players.SetProfileAsync(playerId, profile);
    }
}
