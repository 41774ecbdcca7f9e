namespace Zarvek;

/// <summary>A reporting hook that the puzzle keeps for call sites; it does nothing.</summary>
public static class Loger
{
    public static void FBLogEvent(string m) { }
}
