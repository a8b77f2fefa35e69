/*
 * Parses the arguments, then picks one way to run, whose result becomes the process exit code.
 */
using Slimeherd.Desktop;

var parsed = CommandLine.Parse(args);
if (!parsed.IsValid)
{
    Console.Error.WriteLine($"slimeherd: {parsed.Error}");
    if (parsed.Suggestion != null) Console.Error.WriteLine($"Did you mean {parsed.Suggestion}?");
    Console.Error.WriteLine("Try 'slimeherd --help' for the options.");
    return 2;
}
// Tested before the verify path, so help wins when both are given.
if (parsed.Options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (parsed.Options.VerifyPath is { } replay) return VerifyCommand.Run(replay, Console.Out, Console.Error);
return new DesktopGame(parsed.Options).Run();
