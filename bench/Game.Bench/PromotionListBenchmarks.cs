using System.Text;
using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// Reading a developer's promotion list: the shipped list, and the hostile ones that must be refused
/// quickly (elements nested 10,000 deep, an entity bomb, a document type definition).
/// </summary>
[MemoryDiagnoser]
public class PromotionListBenchmarks
{
    private readonly List<PromotionList.Entry> entries = new();
    private string shipped = "";
    private string deep = "";
    private string bomb = "";

    [GlobalSetup]
    public void Setup()
    {
        shipped = File.ReadAllText(Path.Combine(Anvil.AssetsLocator.Find(), "CrossPromotion", "Developers", "Velloran.xml"));
        deep = "<games>" + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</games>";
        var text = new StringBuilder("<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\">");
        for (int i = 1; i < 10; i++) text.Append($"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{(i == 1 ? "" : i - 1)};", 10))}\">");
        bomb = text.Append("]><games>&lol9;</games>").ToString();
    }

    [Benchmark(Baseline = true)]
    public bool ShippedList() => Read(shipped);

    [Benchmark]
    public bool TenThousandDeep() => Read(deep);

    [Benchmark]
    public bool EntityBomb() => Read(bomb);

    private bool Read(string text)
    {
        entries.Clear();
        return PromotionList.TryRead(text, entries, out _, out _);
    }
}
