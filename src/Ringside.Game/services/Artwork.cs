using Ringside.Game.Platform;

namespace Ringside.Game.Services;

/// <summary>The generated pictures beside the card art: the kinds' borders and badges, the card back, the logo; each read once, when first wanted.</summary>
public static class Artwork
{
    // Read-only pictures, shared by every game of the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);

    /// <summary>The border drawn over a card face of this kind, clear in the middle.</summary>
    public static Picture? KindFrame(int type) => Load($"Images/Kinds/frame{type}.png");

    /// <summary>The round badge with this kind's emblem.</summary>
    public static Picture? KindEmblem(int type) => Load($"Images/Kinds/emblem{type}.png");

    /// <summary>The badge of a ranked tier (0 the lowest).</summary>
    public static Picture? TierEmblem(int tier) =>
        Load($"Images/Tiers/{Ringside.Rules.RankTiers.Name(tier).ToLowerInvariant()}.png");

    public static Picture? CardBack => Load("Images/cardback.png");

    public static Picture? Logo => Load("Images/logo.png");

    static Picture? Load(string path)
    {
        if (_pictures.TryGetValue(path, out var known))
            return known;
        Picture? picture = null;
        try
        {
            picture = Resources.LoadPicture(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A missing picture leaves the plain colours, which still read.
            Log.Warning($"Couldn't read the picture {path}: {e.Message}");
        }
        _pictures[path] = picture;
        return picture;
    }
}
