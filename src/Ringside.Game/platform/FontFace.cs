namespace Ringside.Game.Platform;

/// <summary>
/// A typeface by name; the host maps each name to its font files. Letters of a script the face has no
/// glyphs for are drawn in the host's face for that script, so a face only picks the look.
/// </summary>
public readonly record struct FontFace(string Name)
{
    public static readonly FontFace Latin = new("latin");
    public static readonly FontFace Arabic = new("arabic");

    public override string ToString() => Name;
}
