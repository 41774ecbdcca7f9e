using Anvil;

/// <summary>Checks of the references a scene builder is expected to set on a component.</summary>
public static class SceneValues
{
    /// <summary>Logs one warning naming <paramref name="field"/> when <paramref name="value"/> is missing; true when it is there.</summary>
    public static bool Expect(Component owner, object? value, string field)
    {
        if (value is not null) return true;
        owner.Engine.Log.Warning($"{owner.GetType().Name} on '{owner.Name}' has no {field} set in the scene; what it serves does nothing.");
        return false;
    }
}
