using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// Puts the stored UI scale into effect. Every scene takes it as it is built, so a replay shows its run
/// at the scale it was played at, and the options panel applies a change at once.
/// </summary>
public static class UiScaleOption
{
    public static void Apply(Runtime runtime) => runtime.UiScale = GameOptions.UiScale.Get(runtime.Settings) / 100f;
}
