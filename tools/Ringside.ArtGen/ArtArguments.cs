namespace Ringside.ArtGen;

/// <summary>Where the generator reads the catalogue and palette from and where it writes the pictures.</summary>
internal sealed record ArtArguments(string CardsPath, string StylePath, string OutputDirectory)
{
    public static ArtArguments Parse(IReadOnlyList<string> args, Func<string> findRoot)
    {
        string? cards = null, style = null, output = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count
                ? args[i + 1]
                : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--cards": cards = value; break;
                case "--style": style = value; break;
                case "--out": output = value; break;
                default: throw new ArgumentException($"Unknown option {args[i]}. Use --cards, --style or --out.");
            }

            i++;
        }

        // Only look for the checkout when a default is actually needed.
        var root = cards is null || style is null || output is null ? findRoot() : "";
        return new ArtArguments(
            cards ?? Path.Combine(root, "assets", "cards.json"),
            style ?? Path.Combine(root, "assets", "layouts", "cardstyle.json"),
            output ?? Path.Combine(root, "assets", "Images", "Cards"));
    }
}
