/*
 * Finds the built program by walking up to the solution folder, launches it several times in turn,
 * and picks the first-frame time out of its standard output. The times are sorted into a median
 * and a maximum. A missing program or a run without the expected text ends the measurement with a
 * message in place of figures.
 */
using System.Diagnostics;
using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>
/// Starts the desktop program (built in Release beside this one), under xvfb-run when there is no display,
/// and reads how long it took to show its first drawn frame, measured by the program from its process start.
/// </summary>
public static class StartupBenchmark
{
    /// <summary>
    /// Must match the program's printed text exactly, up to the space before the number, or each
    /// run counts as unreported.
    /// </summary>
    private const string Marker = "first frame drawn after ";

    public static string Measure(int runs)
    {
        var program = FindProgram();
        if (program == null) return "startup: the desktop program is not built (dotnet build -c Release src/Slimeherd)";
        var figures = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var ms = RunOnce(program);
            if (ms == null) return "startup: the desktop program did not report its first frame";
            figures.Add(ms.Value);
        }
        // After sorting, five runs put the median at index 2 and the slowest last. At least one
        // run is needed, since an empty list has no such entries.
        figures.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"startup first_frame_ms_median={figures[figures.Count / 2]:F0} first_frame_ms_max={figures[^1]:F0} runs={runs}");
    }

    private static string? FindProgram()
    {
        // Climbs from the benchmark's own folder until one holds the solution file. Past the root,
        // dir becomes null and so does the result.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Slimeherd.slnx"))) dir = dir.Parent;
        if (dir == null) return null;
        var path = Path.Combine(dir.FullName, "src", "Slimeherd", "bin", "Release", "net10.0", "Slimeherd");
        return File.Exists(path) ? path : null;
    }

    private static double? RunOnce(string program)
    {
        // Each run gets an empty data folder, so runs share no saved state. The finally block
        // deletes it even when the run fails.
        var data = Directory.CreateTempSubdirectory("slimeherd-startup-");
        try
        {
            string args = $"--frames 3 --windowed --data-dir {data.FullName}";
            bool headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var info = headless
                ? new ProcessStartInfo("xvfb-run", $"-a {program} {args}")
                : new ProcessStartInfo(program, args);
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            using var process = Process.Start(info)!;
            // Error output is read and dropped. Left unread, its pipe could fill and block the
            // program while ReadToEnd below waits for it to finish.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            int at = output.IndexOf(Marker, StringComparison.Ordinal);
            if (at < 0) return null;
            // Takes the text between the marker and the next space: "412 ms" after the marker
            // gives 412.
            var rest = output[(at + Marker.Length)..];
            var number = rest[..rest.IndexOf(' ')];
            return double.Parse(number, CultureInfo.InvariantCulture);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
