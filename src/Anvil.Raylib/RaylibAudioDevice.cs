using Rl = Raylib_cs.Raylib;

namespace Anvil.Raylib;

/// <summary>The audio device: opened at start unless muted; when there is none, one warning and silence.</summary>
internal sealed class RaylibAudioDevice : IDisposable
{
    private RaylibAudioDevice() { }

    public static RaylibAudioDevice? Open(Engine engine, bool mute)
    {
        if (mute) return null;
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            engine.Log.Warning("No audio device: the game runs without sound.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public void Dispose() => Rl.CloseAudioDevice();
}
