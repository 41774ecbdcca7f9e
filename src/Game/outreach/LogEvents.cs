/// <summary>Writes events as local diagnostic log lines; nothing reaches the analytics service.</summary>
public sealed class LogEvents
{
    private static readonly LogEvents instance = new();

    private LogEvents() { }

    /// <summary>The one instance, created on first use.</summary>
    public static LogEvents Instance => instance;

    /// <summary>Writes one information line: the name, five equals signs, the identifier, six equals signs, the value.</summary>
    public void Event(string SceneName, string Identifier, string value) =>
        Anvil.Engine.Current?.Log.Info(SceneName + "=====" + Identifier + "======" + value);
}
