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
        canvas.SavePng(Path.Combine(arguments.OutputDirectory, $"{card.Id}.png"));
    }

    // The player picture sits beside the card folder.
    string defaultPicture = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(arguments.OutputDirectory))!, DefaultPicture.FileName);
    using (var canvas = DefaultPicture.Paint())
        canvas.SavePng(defaultPicture);

    Console.WriteLine($"Wrote {cards.Count} card pictures to {arguments.OutputDirectory} and the default player picture to {defaultPicture}");
    return 0;
}
catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException or FormatException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
