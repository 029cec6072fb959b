/*
 * Regenerates the game's pictures in one run and returns 0, or 1 after a failure it expects. The
 * arguments give the style, the card list and the output folder. One picture per card goes into
 * that folder, and the shared art goes into its parent: the default player picture, frames,
 * badges, card back and logo. Pictures are saved one by one, so a run that fails midway leaves the
 * earlier ones on disk.
 */
using Raylib_cs;
using Ringside.ArtGen;
using Ringside.Tools;

try
{
    var arguments = ArtArguments.Parse(args, () => RepositoryRoot.Find(Directory.GetCurrentDirectory()));
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    var artist = new CardArtist(CardPalette.Load(arguments.StylePath));
    var cards = CardEntry.LoadAll(arguments.CardsPath);
    Directory.CreateDirectory(arguments.OutputDirectory);
    foreach (var card in cards)
    {
        using var canvas = artist.Paint(card);
        // The card's Id is the file name, so two entries with the same Id would leave only the
        // later picture.
        canvas.SavePng(Path.Combine(arguments.OutputDirectory, $"{card.Id}.png"));
    }

    // The player picture sits beside the card folder.
    string defaultPicture = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(arguments.OutputDirectory))!, DefaultPicture.FileName);
    using (var canvas = DefaultPicture.Paint())
        canvas.SavePng(defaultPicture);

    // The kinds' frames and badges, the card back and the logo sit beside the card folder too.
    var images = Path.GetDirectoryName(Path.GetFullPath(arguments.OutputDirectory))!;
    var palette = CardPalette.Load(arguments.StylePath);
    var kinds = Path.Combine(images, "Kinds");
    Directory.CreateDirectory(kinds);
    foreach (var kind in Enum.GetValues<CardKind>())
    {
        // The number in the name is the enum's value, so Champion gives frame3.png and
        // emblem3.png. Renumbering CardKind renames these files.
        using (var frame = KindFrame.Paint(kind, palette.Base(kind), palette.Accent(kind)))
            frame.SaveTransparentPng(Path.Combine(kinds, $"frame{(int)kind}.png"));
        using (var emblem = KindEmblem.Paint(kind, palette.Base(kind), palette.Accent(kind)))
            emblem.SaveTransparentPng(Path.Combine(kinds, $"emblem{(int)kind}.png"));
    }

    // The ranked tiers' badges, one a tier, named as the game names the tiers.
    var tiers = Path.Combine(images, "Tiers");
    Directory.CreateDirectory(tiers);
    // The index picks both the mark on the shield and the file name, so the order of Tiers must
    // match the cases in TierEmblem.
    for (var tier = 0; tier < TierEmblem.Tiers.Length; tier++)
    {
        using var emblem = TierEmblem.Paint(tier);
        emblem.SaveTransparentPng(Path.Combine(tiers, $"{TierEmblem.Tiers[tier].Name}.png"));
    }

    // The font is looked for in a fonts folder beside the images folder, so the output folder's
    // place decides where it must be.
    var displayFont = Path.Combine(images, "..", "fonts", "BebasNeue-Bold.otf");
    using (var back = CardBack.Paint(displayFont))
        back.SaveTransparentPng(Path.Combine(images, CardBack.FileName));
    using (var logo = Logo.Paint(displayFont))
        logo.SaveTransparentPng(Path.Combine(images, Logo.FileName));

    Console.WriteLine($"Wrote {cards.Count} card pictures to {arguments.OutputDirectory}, and the default player picture, the kinds' frames and badges, the tiers' badges, the card back and the logo to {images}");
    return 0;
}
catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException or FormatException or System.Text.Json.JsonException)
{
    // Only the message is printed for the exception types in the filter; others pass through and
    // end the run with their stack trace.
    Console.Error.WriteLine(error.Message);
    return 1;
}
