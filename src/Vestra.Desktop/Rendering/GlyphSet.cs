using System.Collections.Immutable;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// The characters every font atlas holds. raylib loads only ASCII unless told otherwise, so the
/// set lists the alphabets of the shipped languages and the symbols number formatting and the
/// UI produce.
/// </summary>
internal static class GlyphSet
{
    private static readonly (int First, int Last)[] Ranges =
    {
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1 supplement: ¡ ¿ ñ á é ó ú ü × ÷ ° « » ·
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x045F), // Cyrillic: Russian, Ukrainian, Belarusian letters
        (0x0490, 0x0491), // Ґ ґ
        (0x2010, 0x2015), // hyphens and dashes
        (0x2018, 0x201E), // quotation marks
        (0x2020, 0x2022), // † ‡ •
        (0x2026, 0x2026), // …
        (0x2030, 0x2030), // ‰
        (0x2039, 0x203A), // ‹ ›
        (0x20AC, 0x20AC), // €
        (0x20BD, 0x20BD), // ₽
        (0x2116, 0x2116), // №
        (0x2122, 0x2122), // ™
        (0x2190, 0x2195), // ← ↑ → ↓ ↔ ↕
        (0x2212, 0x2212), // − (minus sign)
        (0x221E, 0x221E), // ∞
        (0x2248, 0x2248), // ≈
        (0x2260, 0x2265), // ≠ ≤ ≥
        (0x25B2, 0x25B2), // ▲
        (0x25B6, 0x25B6), // ▶
        (0x25BC, 0x25BC), // ▼
        (0x25C0, 0x25C0), // ◀
        (0x25CF, 0x25CF), // ●
        (0x2713, 0x2713), // ✓
        (0x2715, 0x2715), // ✕
    };

    public static ImmutableArray<int> Codepoints { get; } = Build();

    private static ImmutableArray<int> Build()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
            for (var c = first; c <= last; c++)
                list.Add(c);
        return [.. list];
    }
}
