namespace Slimeherd.Game.Content;

/// <summary>How to make one sound-effect clip: its name, a mono synthesis, and how loud it is set (see <see cref="EffectLevel"/>).</summary>
internal sealed record EffectRecipe(string Name, Func<float[]> Synthesize, float LoudnessDb);
