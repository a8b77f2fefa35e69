namespace Slimeherd.Desktop.Rendering;

/// <summary>One laid-out line: which runs it holds, its width, height and the depth of its baseline.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float Width, float Height, float Baseline);
