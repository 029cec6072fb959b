namespace Ringside.ArtGen;

/// <summary>The catalogue's card type codes.</summary>
internal enum CardKind
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Champion = 3,
    Monster = 4,
    Move = 5,
    Manager = 6,
}
