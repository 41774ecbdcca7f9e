namespace PrimaryAds;

/// <summary>A request for an ad; the stand-in takes no targeting, so it is empty.</summary>
public sealed class AdRequest
{
}

/// <summary>What the network says about the ad that answered a request.</summary>
public sealed class ResponseInfo(string responseId, string adapter)
{
    public string GetResponseId() => responseId;

    public string GetMediationAdapterClassName() => adapter;

    public override string ToString() => $"{{ ResponseId: {responseId}, Adapter: {adapter} }}";
}

/// <summary>Why an ad could not be shown.</summary>
public class AdError(int code, string message)
{
    public int GetCode() => code;

    public string GetMessage() => message;

    public override string ToString() => $"Code: {code}, Message: {message}";
}

/// <summary>Why a load answered without an ad.</summary>
public sealed class LoadAdError(int code, string message) : AdError(code, message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
}

/// <summary>What an impression earned: a value in millionths of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The reward a rewarded ad grants when watched.</summary>
public readonly record struct Reward(double Amount, string Type);

/// <summary>Whether the app is in front of the user.</summary>
public enum AppState
{
    Foreground,
    Background,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320x50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300x250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>The result of initialising the network; the stand-in always reports ready.</summary>
public sealed class InitializationStatus
{
    public bool IsReady => true;
}
