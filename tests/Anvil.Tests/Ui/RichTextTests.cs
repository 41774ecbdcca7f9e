/*
 * Checks how colour tags in a string become spans, and how a text label turns those spans into
 * draw runs. The theory parses a string into a list and compares it with a short notation that
 * Describe and Hex build, so a failing case can be read as text. The second test collects a label
 * twice into one draw list, changing it in between, to see what is kept and what is refreshed.
 */
using Anvil;

namespace Anvil.Tests.Ui;

public class RichTextTests
{
    // Spans are written "text" for the label's own colour and "RRGGBBAA:text" for a tag's colour, joined by '|'.
    [Theory]
    [InlineData("", "")]
    [InlineData("LEVEL 7", "LEVEL 7")]
    [InlineData("<color=#FF8800>Hot</color> cold", "FF8800FF:Hot| cold")]
    [InlineData("a<color=red>b</color>c", "a|FF0000FF:b|c")]
    [InlineData("<color=#11223380>half</color>", "11223380:half")]
    [InlineData("<color=\"yellow\">y</color>", "FFFF00FF:y")]
    [InlineData("<color=RED>shout</color>", "FF0000FF:shout")]
    [InlineData("<color=red>x<color=blue>y</color>z</color>", "FF0000FF:x|0000FFFF:y|FF0000FF:z")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<color=red><b>Win</b></color>!", "FF0000FF:Win|!")]
    [InlineData("<color=red>never closed", "FF0000FF:never closed")]
    [InlineData("<color=#12>bad hex</color>", "<color=#12>bad hex</color>")]
    [InlineData("<color=nocolour>x</color>", "<color=nocolour>x</color>")]
    [InlineData("stray </color> close", "stray </color> close")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>")]
    [InlineData("<color=red></color>empty", "empty")]
    public void ColourTagsSplitTextIntoSpans(string text, string expected)
    {
        var spans = new List<RichTextSpan>();
        RichText.Parse(text, spans);
        Assert.Equal(expected, Describe(spans));
    }

    [Fact]
    public void LabelParsesOnlyWhenItsTextChangesAndPaintsRunsInItsColour()
    {
        using var ui = new UiFixture();
        var canvas = UiFixture.NewCanvas();
        var label = UiFixture.Box(canvas, "title", 0, 0, 500, 100).SceneObject.AddComponent<TextLabel>();
        label.Text = "LEVEL <color=#00FF00>3</color>";
        label.Color = Color.Black;
        var list = new DrawList();

        ui.Engine.Ui.Collect(list);
        // The first run is the plain "LEVEL " before the tag; its string object serves as the
        // marker for a parse.
        var first = list.Runs[0].Text;
        list.Clear();
        label.Text = "LEVEL " + "<color=#00FF00>3</color>"; // equal text, new string: no new spans
        label.Color = Color.White;
        ui.Engine.Ui.Collect(list);

        // Same compares references, not contents: a second parse would cut a new "LEVEL " string
        // and fail here, even though the text is equal.
        Assert.Same(first, list.Runs[0].Text);
        Assert.Equal(new[] { Color.White, new Color(0, 1, 0) }, list.Runs.Select(r => r.Color));
        var cmd = Assert.Single(list.Commands);
        Assert.Equal((DrawKind.Text, 0, 2), (cmd.Kind, cmd.RunsStart, cmd.RunsCount));

        // With RichText off, the whole text comes back as one span without a colour, so Describe
        // prints the tags as they were written.
        label.RichText = false;
        Assert.Equal("LEVEL <color=#00FF00>3</color>", Describe(label.Spans));
    }

    /// <summary>
    /// A span whose colour is null takes the label's colour and is printed without a prefix. An
    /// empty list gives an empty string.
    /// </summary>
    private static string Describe(IEnumerable<RichTextSpan> spans) =>
        string.Join("|", spans.Select(s => s.Color is { } c ? $"{Hex(c)}:{s.Text}" : s.Text));

    /// <summary>
    /// Rounding matters because channels are floats: 80 hex is 128 / 255, about 0.502, and must
    /// come back as 128 rather than be cut to 127.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
}
