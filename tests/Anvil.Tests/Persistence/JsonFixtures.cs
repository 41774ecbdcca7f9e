using System.Text.Json.Serialization;

namespace Anvil.Tests.Persistence;

// Records shaped like the game's: public fields, declared order, defaults from initialisers.

public sealed class Player
{
    public string? Name;
    public bool Lock = true;
}

public sealed class SaveRecord
{
    public bool RemoveAds;
    public int Level = 1;
    public int Coins;
    public List<Player> Players = new();
    public int Mode = 1;
    public string? hashOfSaveData;
}

public enum Kind { Normal = 0, Special = 1, TimeCount = 2 }

public struct Entry
{
    public string key;
    public Kind kind;
    public float time;
}

public sealed class Catalogue
{
    public List<Entry> entries = new();
}

public class BaseRecord
{
    public int first = 1;
}

public sealed class DerivedRecord : BaseRecord
{
    public static int Shared = 7;
    public const int Constant = 8;
    public int second = 2;
    [NonSerialized] public int notSaved = 3;
    [JsonIgnore] public int ignored = 4;
    public int Property { get; set; } = 5;
    public readonly int fixedValue = 6;
}

public sealed class Everything
{
    public sbyte i8 = -8;
    public ulong u64 = ulong.MaxValue;
    public long i64 = long.MinValue;
    public char letter = 'ß';
    public float nan = float.NaN;
    public float negInf = float.NegativeInfinity;
    public double tiny = 5e-324;
    public decimal money = 12.50m;
    public Kind kind = Kind.TimeCount;
    public int? maybe = 3;
    public int? none;
    public System.Numerics.Vector2 point = new(1.5f, -2.25f);
    public int[] numbers = [3, 1, 2];
    public Dictionary<string, float> table = new() { ["b"] = 2, ["a"] = 0.1f };
    public List<List<string>> nested = [["x"], []];
}

public sealed class Loop
{
    public Loop? next;
}
