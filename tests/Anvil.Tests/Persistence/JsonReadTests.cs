using System.Text.Json;

namespace Anvil.Tests.Persistence;

public class JsonReadTests
{
    [Fact]
    public void Overwrite_changes_only_named_members_and_ignores_unknown_ones()
    {
        var record = new SaveRecord { Coins = 40, Mode = 2, hashOfSaveData = "abc" };
        var players = record.Players;

        Json.FromJsonOverwrite("{\"Coins\": 75, \"Bonus\": {\"deep\": [1, 2]}, \"RemoveAds\": true}", record);

        Assert.Equal(75, record.Coins);
        Assert.True(record.RemoveAds);
        Assert.Equal(2, record.Mode);
        Assert.Equal(1, record.Level);
        Assert.Equal("abc", record.hashOfSaveData);
        Assert.Same(players, record.Players);
    }

    [Fact]
    public void Nested_records_are_overwritten_member_by_member_and_lists_replaced()
    {
        var target = new Everything { point = new(4, 5), numbers = [9, 9, 9, 9] };

        Json.FromJsonOverwrite("{\"point\": {\"Y\": 6}, \"numbers\": [1], \"nested\": [[\"a\", \"b\"]]}", target);

        Assert.Equal(new System.Numerics.Vector2(4, 6), target.point);
        Assert.Equal([1], target.numbers);
        Assert.Equal([["a", "b"]], target.nested);
        Assert.Equal(new Dictionary<string, float> { ["a"] = 0.1f, ["b"] = 2 }, target.table);
    }

    [Fact]
    public void List_entries_are_new_records_with_their_own_defaults()
    {
        var record = Json.FromJson<SaveRecord>("{\"Players\": [{\"Name\": \"Ann\"}, {\"Lock\": false}]}");

        Assert.Equal(2, record.Players.Count);
        Assert.Equal(("Ann", true), (record.Players[0].Name, record.Players[0].Lock));
        Assert.Equal(((string?)null, false), (record.Players[1].Name, record.Players[1].Lock));
    }

    [Fact]
    public void Reindented_and_reordered_text_reads_the_same_values()
    {
        var original = new SaveRecord { Coins = 3, Players = [new Player { Name = "Ann" }], Mode = 2, hashOfSaveData = "h" };
        const string edited = "{\"hashOfSaveData\":\"h\",\r\n\t\"Mode\" : 2,\"Players\":[ {\"Lock\":true,\n\"Name\":\"Ann\"} ],\n\"Coins\":3,\"Level\":1,\"RemoveAds\":false}";

        var read = Json.FromJson<SaveRecord>(edited);

        Assert.Equal(Json.ToPrettyJson(original), Json.ToPrettyJson(read));
    }

    [Fact]
    public void Every_supported_kind_reads_back_what_was_written()
    {
        var text = Json.ToPrettyJson(new Everything());
        var back = Json.FromJson<Everything>(text);
        Assert.Equal(text, Json.ToPrettyJson(back));
        Assert.True(float.IsNaN(back.nan));
        Assert.Null(back.none);
    }

    [Theory]
    [InlineData("{\n  \"Coins\": 1,\n  \"Mode\": x\n}", 3, 11)]
    [InlineData("", 1, 1)]
    [InlineData("{\"Coins\": 1,}", 1, 13)]
    [InlineData("{\"Coins\": 1", 1, 12)]
    [InlineData("{\"Coins\": 1} // note", 1, 14)]
    public void Invalid_json_names_line_and_position_and_changes_nothing(string text, int line, int position)
    {
        var record = new SaveRecord { Coins = 9 };

        Assert.False(Json.TryOverwrite(text, record, out var error));

        Assert.StartsWith($"Invalid JSON at line {line}, position {position}: ", error);
        Assert.Equal(9, record.Coins);
        var ex = Assert.Throws<JsonException>(() => Json.FromJson<SaveRecord>(text));
        Assert.Equal(error, ex.Message);
    }

    [Theory]
    [InlineData("{\"Coins\": 5, \"Players\": [{\"Lock\": \"yes\"}]}", "$.Players[0].Lock: expected true or false, found a string")]
    [InlineData("{\"Coins\": 5, \"Level\": 2.5}", "$.Level: expected a whole number that fits in Int32, found the number 2.5")]
    [InlineData("{\"Coins\": 5, \"Level\": 3000000000}", "$.Level: expected a whole number that fits in Int32")]
    [InlineData("{\"Coins\": 5, \"Mode\": null}", "$.Mode: expected a value of type Int32, found null")]
    [InlineData("{\"Coins\": 5, \"Players\": {}}", "$.Players: expected an array, found an object")]
    [InlineData("[1, 2]", "$: expected an object, found an array")]
    public void A_value_that_does_not_fit_names_its_path_and_changes_nothing(string text, string fragment)
    {
        var record = new SaveRecord { Coins = 9 };

        Assert.False(Json.TryOverwrite(text, record, out var error));

        Assert.Contains(fragment, error);
        Assert.Equal(9, record.Coins);
    }

    [Theory]
    [InlineData("{\"entries\": [{\"kind\": 1}]}", Kind.Special)]
    [InlineData("{\"entries\": [{\"kind\": \"TimeCount\"}]}", Kind.TimeCount)]
    [InlineData("{\"entries\": [{\"kind\": 7}]}", (Kind)7)]
    public void Enums_read_numbers_and_names(string text, Kind expected)
    {
        Assert.Equal(expected, Json.FromJson<Catalogue>(text).entries[0].kind);
    }

    [Fact]
    public void Unknown_enum_names_and_non_records_as_targets_are_refused()
    {
        Assert.False(Json.TryFromJson<Catalogue>("{\"entries\": [{\"kind\": \"Huge\"}]}", out _, out var error));
        Assert.Contains("$.entries[0].kind: expected a number or a name of Kind", error);
        Assert.Throws<ArgumentException>(() => Json.FromJsonOverwrite("[]", new List<int>()));
        Assert.False(Json.TryFromJson<SaveRecord>("null", out _, out _));
    }
}
