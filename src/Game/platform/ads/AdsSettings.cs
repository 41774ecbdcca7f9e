using System.Text;
using System.Text.Json;
using Anvil;

namespace AdStandIns;

/// <summary>
/// Settings of the stand-in ad networks and of the ad manager, kept in ads.json in the data folder:
/// simulated latency, fill rate per format, an injected failure, network reachability, and the
/// manager's identifier set and priority. Written with defaults when missing; a file that cannot be
/// read or parsed is kept as ads.json.bad (or the next free name) and replaced by the defaults, or, when
/// no copy can be made, left untouched while the defaults run in memory; unknown or invalid members
/// take their defaults with one warning.
/// </summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";
    public const double DefaultLatencySeconds = 0.3;
    public const double MaxLatencySeconds = 30;

    private static readonly AdFormat[] Formats = Enum.GetValues<AdFormat>();
    private readonly double[] fillRates = new double[Formats.Length];

    // Set when ads.json could be neither read nor kept aside: this run never writes over it.
    private bool keepFileUntouched;

    public AdsSettings() => Array.Fill(fillRates, 1.0);

    /// <summary>Seconds of real time between a request and its answer.</summary>
    public double LatencySeconds { get; set; } = DefaultLatencySeconds;

    /// <summary>The failure injected into requests (see <see cref="AdFailureKind"/>).</summary>
    public AdFailureKind Failure { get; set; }

    /// <summary>Network reachability the engine starts with.</summary>
    public bool NetworkReachable { get; set; } = true;

    /// <summary>The identifier set the ad manager installs.</summary>
    public AdsType AdType { get; set; } = AdsType.TestAds;

    /// <summary>The network the ad manager tries first.</summary>
    public AdPriority AdPriority { get; set; } = AdPriority.Admob;

    /// <summary>The share of loads of a format that answer with an ad, 0 to 1.</summary>
    public double FillRate(AdFormat format) => fillRates[(int)format];

    public void SetFillRate(AdFormat format, double rate) => fillRates[(int)format] = Math.Clamp(rate, 0, 1);

    /// <summary>Sets every format's fill rate.</summary>
    public void SetAllFillRates(double rate)
    {
        foreach (var f in Formats) SetFillRate(f, rate);
    }

    /// <summary>True when any format can fill.</summary>
    public bool AnyFill
    {
        get
        {
            foreach (var rate in fillRates) if (rate > 0) return true;
            return false;
        }
    }

    /// <summary>The settings in <paramref name="dataFolder"/>: read, or written with defaults when missing or unreadable.</summary>
    public static AdsSettings Load(string dataFolder, Logger log)
    {
        var path = Path.Combine(dataFolder, FileName);
        var settings = new AdsSettings();
        var read = DataFile.TryReadText(path, out var text, out var problem);
        if (read == DataFileRead.Missing)
        {
            settings.Save(dataFolder, log);
            return settings;
        }

        JsonDocument? document = null;
        if (read == DataFileRead.Read)
        {
            try
            {
                document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    document.Dispose();
                    document = null;
                    problem = "the file is not a JSON object";
                }
            }
            catch (JsonException ex)
            {
                problem = ex.Message;
            }
        }
        if (document is null) return Unusable(dataFolder, log, problem);

        var rejected = new List<string>();
        using (document)
        {
            try
            {
                settings.Read(document.RootElement, rejected);
            }
            catch (InvalidOperationException ex)
            {
                // A "\ud800" escape parses but cannot be read as text: the file is as unusable as broken JSON.
                return Unusable(dataFolder, log, $"a string or member name is not valid text: {ex.Message}");
            }
        }
        if (rejected.Count > 0)
            log.Warning($"{FileName}: unknown or invalid values, defaults used for: {string.Join(", ", rejected)}");
        return settings;
    }

    /// <summary>Writes the settings to ads.json atomically; a failure is one warning.</summary>
    public void Save(string dataFolder, Logger log)
    {
        if (keepFileUntouched) return;
        var path = Path.Combine(dataFolder, FileName);
        try { AtomicFile.WriteAllText(path, ToJson()); }
        catch (IOException ex) { log.Warning($"{FileName} could not be written: {ex.Message}"); }
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("latencySeconds", LatencySeconds);
            w.WriteStartObject("fillRate");
            foreach (var f in Formats) w.WriteNumber(Key(f), FillRate(f));
            w.WriteEndObject();
            w.WriteString("failure", Key(Failure));
            w.WriteBoolean("networkReachable", NetworkReachable);
            w.WriteString("adType", AdType.ToString());
            w.WriteString("adPriority", AdPriority.ToString());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Read(JsonElement root, List<string> rejected)
    {
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            switch (member.Name)
            {
                case "latencySeconds":
                    if (TryNumber(v, 0, MaxLatencySeconds, out var latency)) LatencySeconds = latency;
                    else rejected.Add(member.Name);
                    break;
                case "fillRate":
                    ReadFillRates(v, rejected);
                    break;
                case "failure":
                    if (TryName(v, out AdFailureKind failure)) Failure = failure;
                    else rejected.Add(member.Name);
                    break;
                case "networkReachable":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) NetworkReachable = v.GetBoolean();
                    else rejected.Add(member.Name);
                    break;
                case "adType":
                    if (TryName(v, out AdsType adType)) AdType = adType;
                    else rejected.Add(member.Name);
                    break;
                case "adPriority":
                    if (TryName(v, out AdPriority priority)) AdPriority = priority;
                    else rejected.Add(member.Name);
                    break;
                default:
                    rejected.Add(member.Name);
                    break;
            }
        }
    }

    private void ReadFillRates(JsonElement v, List<string> rejected)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            rejected.Add("fillRate");
            return;
        }
        foreach (var member in v.EnumerateObject())
        {
            if (TryFormat(member.Name, out var format) && TryNumber(member.Value, 0, 1, out var rate)) SetFillRate(format, rate);
            else rejected.Add("fillRate." + member.Name);
        }
    }

    private static bool TryFormat(string key, out AdFormat format)
    {
        foreach (var f in Formats)
            if (Key(f) == key)
            {
                format = f;
                return true;
            }
        format = default;
        return false;
    }

    private static bool TryNumber(JsonElement v, double min, double max, out double value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value) && value >= min && value <= max;
    }

    /// <summary>An enum value by its name, in any letter case; numbers are not accepted.</summary>
    private static bool TryName<T>(JsonElement v, out T value) where T : struct, Enum
    {
        value = default;
        return v.ValueKind == JsonValueKind.String && v.GetString() is { } s && !char.IsAsciiDigit(s.FirstOrDefault())
            && !s.StartsWith('-') && Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    /// <summary>The member name of an enum value in the file: its name with a lower-case first letter.</summary>
    private static string Key<T>(T value) where T : struct, Enum
    {
        var name = value.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>Defaults for a file that cannot be used: saved over it once it is kept aside, else never saved.</summary>
    private static AdsSettings Unusable(string dataFolder, Logger log, string reason)
    {
        var settings = new AdsSettings();
        if (KeepAsBad(Path.Combine(dataFolder, FileName), log, reason)) settings.Save(dataFolder, log);
        else settings.keepFileUntouched = true;
        return settings;
    }

    private static bool KeepAsBad(string path, Logger log, string reason)
    {
        if (DataFile.SetAside(path, out var whyNot) is { } bad)
        {
            log.Warning($"{FileName} could not be parsed ({reason}); kept as {Path.GetFileName(bad)}, defaults used.");
            return true;
        }
        log.Error($"{FileName} could not be parsed ({reason}) nor kept aside ({whyNot}); defaults used, the file is left as it is.");
        return false;
    }
}
