using NumberGarden;

// The window opens before anything else, so the player sees the game at once; the command line is
// read meanwhile in full, and a bad one still ends the run with its message.
var runner = new Runner();
var log = new Platform.Log(() => runner.GameTime);
log.AddSink(new Platform.ConsoleLogSink());
var window = EarlyWindow.Open(args, log);

var options = new CommandLineOptions();
var root = options.Command();
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    window?.Dispose();
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine($"NumberGarden: {error.Message}");
    }

    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

var exitCode = 0;
root.SetAction(result => exitCode = runner.Run(options.Read(result), log, window));
var invoked = parsed.Invoke();
return invoked != 0 ? invoked : exitCode;
