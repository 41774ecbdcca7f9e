using Anvil;

namespace Anvil.Tests.Persistence;

public class SafeXmlTests
{
    [Fact]
    public void ReadsPlainXml()
    {
        Assert.True(SafeXml.TryParse("<games><game name=\"A\" url=\"https://a.example\"/></games>", out var doc, out _));
        Assert.Equal("A", doc!.Root!.Element("game")!.Attribute("name")!.Value);
    }

    [Theory]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><x>&e;</x>")]
    [InlineData("<!DOCTYPE x [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]><x>&b;</x>")]
    [InlineData("<x><y></x>")]
    [InlineData("")]
    public void RefusesDocumentTypesAndBrokenXml(string text)
    {
        Assert.False(SafeXml.TryParse(text, out var doc, out var error));
        Assert.Null(doc);
        Assert.NotEmpty(error);
    }
}

public class SafeXmlDepthTests
{
    [Theory]
    [InlineData(SafeXml.MaxDepth, true)]
    [InlineData(SafeXml.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void Elements_nest_at_most_the_limit(int depth, bool accepted)
    {
        var text = string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
        Assert.Equal(accepted, SafeXml.TryParse(text, out _, out var error));
        if (!accepted) Assert.Contains($"deeper than {SafeXml.MaxDepth}", error);
    }
}
