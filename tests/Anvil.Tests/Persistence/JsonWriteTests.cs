namespace Anvil.Tests.Persistence;

public class JsonWriteTests
{
    private static SaveRecord SampleSave() => new()
    {
        Coins = 250,
        Players = [new Player { Name = "Ann", Lock = false }, new Player { Name = "Bo" }],
        Mode = 2,
    };

    [Fact]
    public void Pretty_text_lists_fields_in_declared_order_with_four_space_indent_and_newlines()
    {
        const string expected =
            "{\n" +
            "    \"RemoveAds\": false,\n" +
            "    \"Level\": 1,\n" +
            "    \"Coins\": 250,\n" +
            "    \"Players\": [\n" +
            "        {\n" +
            "            \"Name\": \"Ann\",\n" +
            "            \"Lock\": false\n" +
            "        },\n" +
            "        {\n" +
            "            \"Name\": \"Bo\",\n" +
            "            \"Lock\": true\n" +
            "        }\n" +
            "    ],\n" +
            "    \"Mode\": 2,\n" +
            "    \"hashOfSaveData\": null\n" +
            "}";
        Assert.Equal(expected, Json.ToPrettyJson(SampleSave()));
    }

    [Theory]
    [InlineData(JsonNulls.Write, "{\"RemoveAds\":false,\"Level\":1,\"Coins\":0,\"Players\":null,\"Mode\":1,\"hashOfSaveData\":null}")]
    [InlineData(JsonNulls.Omit, "{\"RemoveAds\":false,\"Level\":1,\"Coins\":0,\"Mode\":1}")]
    [InlineData(JsonNulls.AsEmpty, "{\"RemoveAds\":false,\"Level\":1,\"Coins\":0,\"Players\":[],\"Mode\":1,\"hashOfSaveData\":\"\"}")]
    public void Nulls_are_written_as_chosen(JsonNulls nulls, string expected)
    {
        var record = new SaveRecord { Players = null! };
        Assert.Equal(expected, Json.ToJson(record, nulls));
    }

    [Fact]
    public void Empty_collections_stay_on_one_line()
    {
        Assert.Contains("\n    \"Players\": [],\n", Json.ToPrettyJson(new SaveRecord()));
        Assert.Equal("{\n    \"entries\": []\n}", Json.ToPrettyJson(new Catalogue()));
    }

    [Fact]
    public void Every_supported_kind_has_one_fixed_form()
    {
        const string expected =
            "{\"i8\":-8,\"u64\":18446744073709551615,\"i64\":-9223372036854775808,\"letter\":\"ß\"," +
            "\"nan\":\"NaN\",\"negInf\":\"-Infinity\",\"tiny\":5E-324,\"money\":12.50,\"kind\":2," +
            "\"maybe\":3,\"none\":null,\"point\":{\"X\":1.5,\"Y\":-2.25},\"numbers\":[3,1,2]," +
            "\"table\":{\"a\":0.1,\"b\":2},\"nested\":[[\"x\"],[]]}";
        Assert.Equal(expected, Json.ToJson(new Everything()));
    }

    [Fact]
    public void Strings_escape_only_quotes_backslashes_and_control_characters()
    {
        var player = new Player { Name = "Zoë <b>&'\"\\\n\t\u0001 日本 😀" };
        Assert.Equal(
            "{\"Name\":\"Zoë <b>&'\\\"\\\\\\n\\t\\u0001 日本 \\uD83D\\uDE00\",\"Lock\":true}",
            Json.ToJson(player));
    }

    [Fact]
    public void Floats_are_shortest_round_trip_text()
    {
        var catalogue = new Catalogue
        {
            entries =
            [
                new Entry { key = "1", time = 0.1f },
                new Entry { key = "2", time = 1f / 3f },
                new Entry { key = "3", time = 1e20f },
                new Entry { key = "4", time = -0f },
            ],
        };
        var text = Json.ToJson(catalogue);
        Assert.Contains("\"time\":0.1}", text);
        Assert.Contains("\"time\":0.33333334}", text);
        Assert.Contains("\"time\":1E+20}", text);
        Assert.Contains("\"time\":-0}", text);
        var back = Json.FromJson<Catalogue>(text);
        for (int i = 0; i < catalogue.entries.Count; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(catalogue.entries[i].time), BitConverter.SingleToInt32Bits(back.entries[i].time));
    }

    [Fact]
    public void Base_fields_come_first_and_properties_statics_and_excluded_fields_are_left_out()
    {
        Assert.Equal("{\"first\":1,\"second\":2,\"fixedValue\":6}", Json.ToJson(new DerivedRecord()));
    }

    [Fact]
    public void Equal_values_give_byte_identical_text_whatever_the_dictionary_history()
    {
        var a = new Everything();
        var b = new Everything { table = new() { ["a"] = 0.1f } };
        b.table["z"] = 9;
        b.table.Remove("z");
        b.table["b"] = 2;
        Assert.Equal(Json.ToPrettyJson(a), Json.ToPrettyJson(b));
        Assert.Equal(Json.ToPrettyJson(SampleSave()), Json.ToPrettyJson(SampleSave()));
    }

    [Fact]
    public void A_record_that_contains_itself_fails_clearly()
    {
        var loop = new Loop();
        loop.next = loop;
        var ex = Assert.Throws<InvalidOperationException>(() => Json.ToJson(loop));
        Assert.Contains("deeper than 64", ex.Message);
    }
}
