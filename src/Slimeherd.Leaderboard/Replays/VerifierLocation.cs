namespace Slimeherd.Leaderboard;

/// <summary>
/// Where the stand-alone server finds the game whose <c>--verify</c> plays replays, and how to run it: a
/// Slimeherd.dll runs on the same dotnet as the server, an executable runs as it is.
/// </summary>
internal static class VerifierLocation
{
    public const string GameAssembly = "Slimeherd.dll";

    /// <summary>
    /// The game beside the server: in the server's own folder (published together, or the game's output,
    /// which holds the server too), else in the build tree, src/Slimeherd/bin/CONFIGURATION/TARGET beside
    /// src/Slimeherd.Leaderboard/bin/CONFIGURATION/TARGET. Null when there is none.
    /// </summary>
    public static string? FindBeside(string serverFolder)
    {
        string here = Path.GetFullPath(serverFolder);
        string inFolder = Path.Combine(here, GameAssembly);
        if (File.Exists(inFolder))
        {
            return inFolder;
        }
        var target = new DirectoryInfo(here);
        DirectoryInfo? configuration = target.Parent, bin = configuration?.Parent, project = bin?.Parent, projects = project?.Parent;
        if (projects is null || bin!.Name != "bin")
        {
            return null;
        }
        string built = Path.Combine(projects.FullName, "Slimeherd", bin.Name, configuration!.Name, target.Name, GameAssembly);
        return File.Exists(built) ? built : null;
    }

    /// <summary>The command that runs <paramref name="file"/>: "dotnet FILE" for a .dll, the file itself otherwise.</summary>
    public static IReadOnlyList<string> CommandFor(string file)
    {
        string full = Path.GetFullPath(file);
        if (!File.Exists(full))
        {
            throw new ArgumentException($"The replay verifier \"{LogText.Escape(file, 200)}\" does not exist.");
        }
        return full.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? [DotnetHost(), full] : [full];
    }

    /// <summary>The dotnet that runs this server, when it runs on one; else the one the PATH finds.</summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
    }
}
