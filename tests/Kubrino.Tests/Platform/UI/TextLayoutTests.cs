/*
 * Tests the two steps that turn label text into placed pieces: RichText splits markup into styled
 * runs, and TextLayout breaks those into lines and aligns them in a box. Widths come from the
 * static TextLayout.measurer, which the layout tests swap for a fixed-width one, so expected
 * positions can be worked out by hand. Each swap is undone in a finally block, because the field
 * outlives the test.
 */
using Kubrino.Platform;
using Kubrino.Platform.UI;

namespace Kubrino.Tests.Platform.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character one unit per point of size: widths are easy to reason about.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Counts measurements so that a test can tell a cached layout, which adds none, from a
        /// rebuilt one.
        /// </summary>
        public int calls;
        public float Width(ReadOnlySpan<char> text, float size, bool bold)
        {
            calls++;
            return text.Length * size;
        }
    }

    private static List<TextRun> Runs(string markup)
    {
        var runs = new List<TextRun>();
        RichText.Parse(markup, 10f, false, true, runs);
        return runs;
    }

    [Fact]
    public void MarkupSetsBoldColourAndSizeAndNests()
    {
        var runs = Runs("a<b>b<color=#FF0000>c<size=20>d</size></color></b>e");
        Assert.Equal(["a", "b", "c", "d", "e"], runs.Select(r => r.text));
        Assert.Equal([false, true, true, true, false], runs.Select(r => r.bold));
        Assert.Equal([false, false, true, true, false], runs.Select(r => r.hasColor));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), runs[2].color);
        Assert.Equal([10f, 10f, 10f, 20f, 10f], runs.Select(r => r.size));

        // With eight hex digits the last pair is the alpha: 80 hex is 128, and 128 / 255 is about
        // 0.502.
        var alpha = Runs("<color=#00FF0080>x</color>");
        Assert.Equal(128 / 255f, alpha[0].color.a, 3);
    }

    /// <summary>
    /// A refused opening tag stays as text, yet a known closing tag is still removed, which is why
    /// "&lt;color=nothex&gt;x&lt;/color&gt;" loses its end. An opened tag needs no closing one to
    /// take effect.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=nothex>x</color>", "<color=nothex>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("a<", "a<")]
    public void AnythingThatIsNotAKnownTagStaysLiteral(string markup, string shown)
    {
        Assert.Equal(shown, RichText.Strip(markup));
    }

    [Fact]
    public void PlainLabelsKeepTagsWhenRichTextIsOff()
    {
        var runs = new List<TextRun>();
        RichText.Parse("<b>x</b>", 10f, false, rich: false, runs);
        Assert.Equal("<b>x</b>", Assert.Single(runs).text);
    }

    private static List<string> Lines(string text, float width, out List<TextPiece> pieces)
    {
        var saved = TextLayout.measurer;
        TextLayout.measurer = new MonoMeasurer();
        try
        {
            pieces = new List<TextPiece>();
            TextLayout.Build(text, 10f, false, true, 1f, true, width, TextAnchor.UpperLeft, 100f, pieces, out _, out _);
            // Pieces that share a y form one line. Trim drops a space left at the break, so the
            // expected strings hold words alone.
            return pieces.GroupBy(p => p.y).Select(g => string.Concat(g.Select(p => p.text)).Trim()).ToList();
        }
        finally { TextLayout.measurer = saved; }
    }

    /// <summary>
    /// At 10 units a character, "hello big" is 90 wide and fits in 100, while adding "world" would
    /// make 150. A width of 40 holds four Chinese characters. A word wider than the box, 110
    /// against 50, is kept whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("hello big world", 100f, new[] { "hello big", "world" })]
    [InlineData("试着在你的步数用完", 40f, new[] { "试着在你", "的步数用", "完" })]
    // closing punctuation never starts a line
    [InlineData("金币金币!", 40f, new[] { "金币金币!" })]
    [InlineData("one\ntwo", 1000f, new[] { "one", "two" })]
    [InlineData("toolongword x", 50f, new[] { "toolongword", "x" })]
    public void LinesBreakBetweenWordsOrAnyChineseCharacters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width, out _));
    }

    /// <summary>
    /// The block is 30 x 10 in a box of 100 x 100, so the middle is at (100 - 30) / 2 = 35 and (100
    /// - 10) / 2 = 45. The lower anchor gives the larger y, so y runs downwards from the top here.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 45f)]
    [InlineData(TextAnchor.LowerRight, 70f, 90f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAnchor anchor, float x, float y)
    {
        var saved = TextLayout.measurer;
        TextLayout.measurer = new MonoMeasurer();
        try
        {
            var pieces = new List<TextPiece>();
            TextLayout.Build("abc", 10f, false, true, 1f, true, 100f, anchor, 100f, pieces, out float w, out float h);
            Assert.Equal((30f, 10f), (w, h));
            var p = Assert.Single(pieces);
            Assert.Equal((x, y), (p.x, p.y));
        }
        finally { TextLayout.measurer = saved; }
    }

    [Fact]
    public void LayoutIsCachedUntilTheLabelChangesAndBestFitShrinks()
    {
        using var host = new GameHost();
        var saved = TextLayout.measurer;
        var measurer = new MonoMeasurer();
        TextLayout.measurer = measurer;
        try
        {
            var label = new GameObject("label").AddComponent<Text>();
            label.text = "abcdefghij";
            label.fontSize = 10f;
            label.wrap = false;
            var first = TextLayout.Layout(label, 50f, 20f);
            Assert.Equal(10f, first[0].size);
            // The count is taken after the first layout, so an unchanged count after the same
            // request proves that the cache answered.
            int calls = measurer.calls;
            TextLayout.Layout(label, 50f, 20f);
            Assert.Equal(calls, measurer.calls);
            label.text = "abcdefghij"; // an equal but new string is a change
            label.text = new string(label.text.AsSpan());
            TextLayout.Layout(label, 50f, 20f);
            Assert.True(measurer.calls > calls);
            // The preferred width is 10 characters x 10 = 100 and ignores the box of 50 used for
            // the layout.
            Assert.Equal(100f, label.PreferredWidth);

            label.bestFit = true;
            var fitted = TextLayout.Layout(label, 50f, 20f);
            Assert.Equal(5f, fitted[0].size, 3); // shrunk to half: 10 characters x 5 = 50
        }
        finally { TextLayout.measurer = saved; }
    }
}
