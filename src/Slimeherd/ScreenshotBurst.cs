using Slimeherd.Engine.Core;

namespace Slimeherd.Desktop;

/// <summary>
/// <c>--burst N</c>: the last N frames drawn before an unattended run ends, kept in memory as they are drawn
/// and written at the end as FILE-1.png (the earliest) to FILE-N.png (the frame of the screenshot), so
/// consecutive frames can be looked at side by side. Reading a frame back costs little; only the last few
/// ticks are read at all.
/// </summary>
public sealed class ScreenshotBurst
{
    private readonly string basePath;
    private readonly int count;
    private readonly Queue<ScreenPicture> frames = new();

    public ScreenshotBurst(string screenshotPath, int count)
    {
        basePath = Path.ChangeExtension(screenshotPath, null);
        this.count = count;
    }

    /// <summary>
    /// Keeps the frame drawn so far (call before EndDrawing) when the run is within <see cref="count"/> ticks of
    /// its end, and returns it (the screenshot of the last frame saves it without reading it again); else null.
    /// </summary>
    public ScreenPicture? Offer(int ticksLeft)
    {
        if (ticksLeft >= count) return null;
        var frame = ScreenPicture.Read(frames.Count == count ? frames.Dequeue() : null);
        frames.Enqueue(frame);
        return frame;
    }

    /// <summary>Writes the frames kept; says which were written, or why one was not.</summary>
    public void Write(GameLog log)
    {
        int n = 0;
        foreach (var frame in frames)
        {
            string path = $"{basePath}-{++n}.png";
            if (!frame.Export(path))
            {
                log.Error($"burst frame '{path}' could not be written");
                return;
            }
        }
        if (n > 0) Console.WriteLine($"burst: {n} frames, {basePath}-1.png to {basePath}-{n}.png");
    }
}
