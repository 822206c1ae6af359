/*
 * Sends a leading "profile" word to ProfileCommand before any option parsing; otherwise parses,
 * answers help or the scene list, checks the files and runs the game. Exit code 2 means the
 * arguments or files were refused.
 */
using Skylorn;
using Skylorn.Engine;
using Skylorn.Sdl;

if (args.Length > 0 && args[0] == "profile")
{
    Log.ToConsole = false;
    return ProfileCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
}

var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"skylorn: {error} (skylorn --help lists the options)");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
// Answered before CheckFiles, so listing scenes creates no data folder.
if (options.ListScenes)
{
    Log.ToConsole = false;
    Skylorn.Game.GameScenes.RegisterAll();
    foreach (var name in Scenes.RegisteredNames.Order(StringComparer.Ordinal))
    {
        Console.WriteLine(name);
    }
    return 0;
}
if (options.CheckFiles() is { } faults)
{
    foreach (var fault in faults)
    {
        Console.Error.WriteLine($"skylorn: {fault}");
    }
    return 2;
}
return GameProgram.Run(options);
