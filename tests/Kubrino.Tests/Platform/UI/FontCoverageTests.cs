using System.Reflection;
using Kubrino.Desktop;
using Kubrino.Game;
using Kubrino.Platform;

namespace Kubrino.Tests.Platform.UI;

/// <summary>The shipped font must draw every text the game shows.</summary>
public sealed class FontCoverageTests
{
    private static int[] Codepoints(string assetPath)
    {
        var path = Path.Combine(Resources.AssetsDirectory, assetPath);
        Assert.True(File.Exists(path), $"the font {path} is missing");
        return UiFontFile.ReadCodepoints(File.ReadAllBytes(path));
    }

    public static TheoryData<string> Fonts => new() { UiFontCache.RegularPath, UiFontCache.BoldPath };

    // Every text as shipped, and every text of the table in English.
    private static IEnumerable<(string name, string text)> Texts() =>
        typeof(GameTexts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .Concat(Kubrino.Game.Content.TextTableAsset.Load().Rows.Select(r => (r.key + " (English)", r.en)));

    private static List<string> Missing(HashSet<int> glyphs, IEnumerable<(string name, string text)> texts)
    {
        var missing = new List<string>();
        foreach (var (name, text) in texts)
        {
            // placeholders become digits (and a minus sign) when formatted
            var shown = text + "0123456789-";
            // Goes by rune, not char, so a character stored as a surrogate pair is looked up as
            // one code point.
            foreach (var rune in shown.EnumerateRunes())
                if (!glyphs.Contains(rune.Value)) missing.Add($"{name}: '{rune}' U+{rune.Value:X4}");
        }
        return missing;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void EveryGameTextHasGlyphs(string font)
    {
        var glyphs = Codepoints(font).ToHashSet();
        var texts = Texts().ToList();
        // Without this check, a reflection query that found nothing would let the test pass with
        // no text examined.
        Assert.True(texts.Count > 20, "GameTexts has hardly any constants");
        // U+4E00 begins the main block of Chinese ideographs, so at least one text must put that
        // part of the font to the test.
        Assert.Contains(texts, t => t.text.Any(c => c >= 0x4E00));

        var missing = Missing(glyphs, texts);

        Assert.True(missing.Count == 0, "run tools/fonts/subset.sh; no glyph for " + string.Join(", ", missing));
        // the typographic marks the UI may use
        Assert.All("…“”‘’•×★", c => Assert.Contains((int)c, glyphs));
    }

    [Fact]
    public void ACharacterOutsideTheSubsetIsReportedMissing()
    {
        var glyphs = Codepoints(UiFontCache.RegularPath).ToHashSet();
        // 龘 is a real ideograph that no game text uses, so the cut font does not hold it
        var missing = Missing(glyphs, [("Probe", "等级 龘")]);
        // Exactly one entry: the other two ideographs, the space and the added digits and minus
        // sign all have glyphs.
        Assert.Equal(["Probe: '龘' U+9F98"], missing);
    }

    [Fact]
    public void DamagedFontFilesYieldNoCodepointsInsteadOfThrowing()
    {
        Assert.Empty(UiFontFile.ReadCodepoints([]));
        Assert.Empty(UiFontFile.ReadCodepoints(new byte[64]));
        var real = File.ReadAllBytes(Path.Combine(Resources.AssetsDirectory, UiFontCache.RegularPath));
        // How much survives in half a file is not fixed, so the check is only that reading returns
        // and finds no more than the whole font holds.
        var cut = UiFontFile.ReadCodepoints(real.AsSpan(0, real.Length / 2));
        Assert.True(cut.Length <= Codepoints(UiFontCache.RegularPath).Length);
    }
}
