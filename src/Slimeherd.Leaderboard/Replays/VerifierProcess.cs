using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Runs the game's headless <c>--verify FILE</c> as a child process for one replay. The child gets a clean
/// environment (no passwords or connection strings of the server's), a folder of its own, a wall-clock
/// budget after which it is ended, and on Unix a CPU-time and a data-memory limit set before it starts;
/// its managed heap is capped as well. Whatever a replay makes it do, only that process can end.
/// </summary>
internal sealed partial class VerifierProcess(ReplayVerifierOptions options, string folder)
{
    /// <summary>Output kept of each stream; the rest is read and dropped so the child never stalls on a full pipe.</summary>
    private const int MaxOutputChars = 4096;

    private static readonly string[] PassedEnvironment = ["PATH", "DOTNET_ROOT", "DOTNET_ROOT_X64", "DOTNET_ROOT_ARM64", "SYSTEMROOT", "LANG"];

    [GeneratedRegex(@"\Averify: result=(ok|mismatch|invalid) score=(\d{1,10}) pickups=(\d{1,10}) frames=(\d{1,10}) continues=(\d{1,10})\z")]
    private static partial Regex VerifyLine();

    [GeneratedRegex(@"\Abuild: ([0-9a-f]{1,64})\z")]
    private static partial Regex BuildLine();

    /// <summary>The game's build whose replays this verifier plays, asked of the game itself.</summary>
    public async Task<string> BuildIdAsync(CancellationToken cancel)
    {
        Run run = await RunAsync(["--build-id"], cancel);
        if (run.TimedOut || run.ExitCode != 0 || BuildLine().Match(run.FirstOutputLine) is not { Success: true } match)
        {
            throw new ArgumentException($"The replay verifier \"{LogText.Escape(string.Join(' ', options.Command), 200)}\" did not tell its build " +
                $"({Describe(run)}): give --verifier the game's executable or its Slimeherd.dll.");
        }
        return match.Groups[1].Value;
    }

    /// <summary>Plays the replay in a process of its own and reads its verdict.</summary>
    public async Task<VerifierVerdict> VerifyAsync(byte[] replay, CancellationToken cancel)
    {
        string file = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".shreplay");
        await File.WriteAllBytesAsync(file, replay, cancel);
        try
        {
            return Verdict(await RunAsync(["--verify", file], cancel));
        }
        finally
        {
            TryDelete(file);
        }
    }

    private VerifierVerdict Verdict(Run run)
    {
        if (run.TimedOut)
        {
            return VerifierVerdict.Failed($"the verifier took longer than its {options.TimeBudget.TotalSeconds:0} s");
        }
        Match line = VerifyLine().Match(run.FirstOutputLine);
        if (!line.Success)
        {
            return VerifierVerdict.Failed($"the verifier gave no verdict ({Describe(run)})");
        }
        var result = line.Groups[1].Value switch { "ok" => VerifierResult.Ok, "mismatch" => VerifierResult.Mismatch, _ => VerifierResult.Invalid };
        int expectedExit = result switch { VerifierResult.Ok => 0, VerifierResult.Mismatch => 1, _ => 3 };
        if (run.ExitCode != expectedExit)
        {
            return VerifierVerdict.Failed($"the verifier said {line.Groups[1].Value} but ended with code {run.ExitCode}");
        }
        string reason = result == VerifierResult.Ok ? "" : FirstLine(run.Errors) is { Length: > 0 } said ? said.Replace("verify: ", "", StringComparison.Ordinal) : line.Groups[1].Value;
        return new VerifierVerdict(result, long.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture), Number(line.Groups[3]), Number(line.Groups[4]),
            Number(line.Groups[5]), reason);
    }

    private static int Number(Group group) => int.TryParse(group.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;

    private async Task<Run> RunAsync(IReadOnlyList<string> arguments, CancellationToken cancel)
    {
        using var process = new Process { StartInfo = StartInfo(arguments) };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return new Run(null, "", e.Message, TimedOut: false);
        }
        process.StandardInput.Close();
        if (options.LowPriority)
        {
            TryLowerPriority(process);
        }
        Task<string> output = ReadBoundedAsync(process.StandardOutput);
        Task<string> errors = ReadBoundedAsync(process.StandardError);
        bool timedOut = false;
        using (var budget = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            budget.CancelAfter(options.TimeBudget);
            try
            {
                await process.WaitForExitAsync(budget.Token);
            }
            catch (OperationCanceledException)
            {
                timedOut = true;
                End(process);
                await process.WaitForExitAsync(CancellationToken.None);
            }
        }
        // A descendant that still holds the pipes open must not hold the worker: the verdict is in by now.
        await Task.WhenAny(Task.WhenAll(output, errors), Task.Delay(TimeSpan.FromSeconds(5), CancellationToken.None));
        cancel.ThrowIfCancellationRequested();
        return new Run(process.ExitCode, Done(output), Done(errors), timedOut);
    }

    private ProcessStartInfo StartInfo(IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
            WorkingDirectory = folder,
        };
        IEnumerable<string> command = options.Command.Concat(arguments);
        if (OperatingSystem.IsWindows())
        {
            start.FileName = options.Command[0];
            command = command.Skip(1);
        }
        else
        {
            // The limits are set by the shell that then becomes the verifier, so they hold from its first instruction.
            long cpuSeconds = (long)Math.Ceiling(options.TimeBudget.TotalSeconds * 2);
            long dataKilobytes = (long)options.MemoryMegabytes * 1024;
            start.FileName = "/bin/sh";
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"ulimit -t {cpuSeconds} && ulimit -d {dataKilobytes} && exec \"$@\""));
            start.ArgumentList.Add("slimeherd-verifier");
        }
        foreach (string argument in command)
        {
            start.ArgumentList.Add(argument);
        }
        SetEnvironment(start.Environment);
        return start;
    }

    private void SetEnvironment(IDictionary<string, string?> environment)
    {
        var kept = PassedEnvironment.Select(name => (name, value: Environment.GetEnvironmentVariable(name))).Where(pair => pair.value is not null).ToList();
        environment.Clear();
        foreach ((string name, string? value) in kept)
        {
            environment[name] = value;
        }
        environment["HOME"] = folder;
        environment["TMPDIR"] = folder;
        environment["TEMP"] = folder;
        environment["TMP"] = folder;
        // The managed heap stops at half the process's memory: a replay that makes it grow ends in an out-of-memory exit.
        environment["DOTNET_GCHeapHardLimit"] = ((long)options.MemoryMegabytes * 1024 * 1024 / 2).ToString("x", CultureInfo.InvariantCulture);
        environment["DOTNET_gcServer"] = "0";
        environment["DOTNET_NOLOGO"] = "1";
    }

    private static async Task<string> ReadBoundedAsync(StreamReader reader)
    {
        var kept = new StringBuilder();
        var buffer = new char[1024];
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            kept.Append(buffer, 0, Math.Min(read, Math.Max(0, MaxOutputChars - kept.Length)));
        }
        return kept.ToString();
    }

    private static string Done(Task<string> read) => read.IsCompletedSuccessfully ? read.Result : "";

    private static void End(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended by itself meanwhile.
        }
    }

    private static void TryLowerPriority(Process process)
    {
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Not allowed here, or already ended: it runs at the usual priority.
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder is deleted when the server stops.
        }
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }

    private static string Describe(Run run) => run.ExitCode is null
        ? $"it could not be started: {run.Errors}"
        : $"exit code {run.ExitCode}" + (FirstLine(run.Errors) is { Length: > 0 } error ? $": {error}" : "");

    private sealed record Run(int? ExitCode, string Output, string Errors, bool TimedOut)
    {
        public string FirstOutputLine => VerifierProcess.FirstLine(Output);
    }
}
