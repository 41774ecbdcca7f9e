/// <summary>One promoted game: its display name, icon sprite, store package id and store app id.</summary>
public sealed record Games(string Name, string? Icon, string BundleID, string AppID);

/// <summary>Which developer account's list of games the promotion panels load; the name is also a folder name.</summary>
public enum Developers
{
    Velloran = 0,
    Quistro = 1,
    Hambrel = 2,
    Ostwick = 3,
    Tremmiq = 4,
}

/// <summary>The style of a promotion panel.</summary>
public enum Promo
{
    /// <summary>Icon and name.</summary>
    Banner = 0,

    /// <summary>Icon only.</summary>
    Frame = 1,
}
