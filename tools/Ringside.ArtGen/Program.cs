using Raylib_cs;
using Ringside.ArtGen;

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

    Console.WriteLine($"Wrote {cards.Count} card pictures to {arguments.OutputDirectory}");
    return 0;
}
catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException or FormatException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
