using SoundForge.Synthesis;

namespace SoundForge.Recipes;

/// <summary>One clip to make: the asset path it is loaded by (without ".wav"), and how to render it.
/// <paramref name="Loops"/> clips repeat seamlessly, so they get no fade at their ends.</summary>
public sealed record SoundRecipe(string AssetPath, Func<Clip> Render, bool Loops = false);
