using System.CommandLine;
using Game.App;
using NumberGarden;

var options = new CommandLineOptions();
var root = options.Command();
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine($"NumberGarden: {error.Message}");
    }

    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

var exitCode = 0;
root.SetAction(result => exitCode = Runner.Run(options.Read(result)));
var invoked = parsed.Invoke();
return invoked != 0 ? invoked : exitCode;
