using Anvil;

namespace Anvil.Tests.Core;

/// <summary>A headless host with one empty scene loaded, for tests that build their objects in code.</summary>
internal static class TestScene
{
    public static HeadlessHost Start(string name = "Test")
    {
        var host = new HeadlessHost(assetsFolder: Path.Combine(Path.GetTempPath(), "anvil-assets-none"));
        host.Register(name, _ => { });
        host.LoadScene(name);
        return host;
    }
}

/// <summary>Records the call-ins it receives, with an optional hook per call-in.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Calls = new();
    public string Label = "p";
    public Action<Probe>? OnUpdate;

    protected internal override void Awake() => Calls.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Calls.Add($"{Label}.OnEnable");
    protected internal override void Start() => Calls.Add($"{Label}.Start");
    protected internal override void FixedUpdate() => Calls.Add($"{Label}.FixedUpdate");
    protected internal override void Update() { Calls.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Calls.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Calls.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Calls.Add($"{Label}.OnDestroy");
}
