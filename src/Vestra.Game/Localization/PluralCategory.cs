namespace Vestra.Game.Localization;

/// <summary>The CLDR plural categories; each language uses some of them.</summary>
public enum PluralCategory
{
    Zero,
    One,
    Two,
    Few,
    Many,
    Other,
}
