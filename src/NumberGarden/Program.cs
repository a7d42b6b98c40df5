using NumberGarden;

// The window opens before anything else, so the player sees the game at once; the command line is
// read meanwhile in full, and a bad one still ends the run with its message.
var runner = new Runner();
var log = new Platform.Log(() => runner.GameTime);
log.AddSink(new Platform.ConsoleLogSink());
var name = Launch.Name();
if (Launch.MissingAssets() is { } assets)
{
    Console.Error.WriteLine($"{name}: the game's pictures and sounds are missing (no folder {assets}). Reinstall the game, or keep the program in its folder with the files that came with it.");
    return Runner.ExitNoDisplay;
}

try
{
    var window = EarlyWindow.Open(args, log);
    var options = new CommandLineOptions();
    var root = options.Command(name);
    var parsed = root.Parse(args);
    if (parsed.Errors.Count > 0)
    {
        window?.Dispose();
        foreach (var error in parsed.Errors)
        {
            Console.Error.WriteLine($"{name}: {error.Message}");
        }

        Console.Error.WriteLine($"Run {name} --help to see the options.");
        return 2;
    }

    var exitCode = 0;
    root.SetAction(result => exitCode = runner.Run(options.Read(result), log, window));
    var invoked = parsed.Invoke();
    return invoked != 0 ? invoked : exitCode;
}
catch (Exception e) when (Launch.MissingLibrary(e) is { } missing)
{
    // A program copied away from the libraries beside it, or a system without the window's own.
    Console.Error.WriteLine($"{name}: a part of the game is missing: {missing}. Reinstall the game, or keep the program in its folder with the files that came with it.");
    return Runner.ExitNoDisplay;
}
