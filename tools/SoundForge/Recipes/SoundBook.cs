using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>Every clip the game loads, by asset path.</summary>
public static class SoundBook
{
    public static readonly SoundRecipe[] All =
    [
        // The audio manager's table, in identifier order (Button2 has no clip).
        new("Audio/Musics/Music", BackgroundMusic.Music, Loops: true),
        new("Audio/Screw/PopupShow", InterfaceSounds.PopupShow),
        new("Audio/Screw/Button", InterfaceSounds.Button),
        new("Audio/Screw/bomb", HazardSounds.Bomb),
        new("Audio/Screw/hit1", () => ScrewSounds.Hit(185, seed: 1, brightness: 0.8)),
        new("Audio/Screw/hit2", () => ScrewSounds.Hit(232, seed: 2, brightness: 1.0)),
        new("Audio/Screw/hit3", () => ScrewSounds.Hit(152, seed: 3, brightness: 0.6)),
        new("Audio/Screw/OnWin", RewardSounds.OnWin),
        new("Audio/Screw/Pin", ScrewSounds.Pin),
        new("Audio/Screw/UnPin", ScrewSounds.UnPin),
        new("Audio/Screw/Unlock", RewardSounds.Unlock),
        new("Audio/Screw/Sawing", HazardSounds.Sawing, Loops: true),
        new("Audio/Screw/GetReward", RewardSounds.GetReward),
        new("Audio/Screw/GetItem", RewardSounds.GetItem),
        new("Audio/Screw/Progress", InterfaceSounds.Progress),
        new("Audio/Screw/04_Collect", RewardSounds.Collect),
        new("Audio/Screw/tap", ScrewSounds.Tap),
        new("Audio/Screw/AddCoin", RewardSounds.AddCoin),
        new("Audio/Screw/UpdateCoin", RewardSounds.UpdateCoin),

        // Further clips for scenes to configure: a failed pin, a falling plate, a fuse, a lost level,
        // a power-up and the last-seconds tick.
        new("Audio/Game/PinFail", ScrewSounds.PinFail),
        new("Audio/Game/PlateDrop", ScrewSounds.PlateDrop),
        new("Audio/Game/BombFuse", HazardSounds.BombFuse, Loops: true),
        new("Audio/Game/Lose", RewardSounds.Lose),
        new("Audio/Game/PowerUp", RewardSounds.PowerUp),
        new("Audio/Game/CountDownTick", InterfaceSounds.CountDownTick),
    ];

    /// <summary>Renders a recipe and cleans it up: click-free ends for one-shots, then the common peak level.</summary>
    public static Clip Make(SoundRecipe recipe)
    {
        var clip = recipe.Render();
        if (!recipe.Loops) Mastering.Fade(clip, outSeconds: Math.Max(0.012, clip.Seconds * 0.12));
        Mastering.Normalise(clip);
        return clip;
    }
}
