/*
 * Prints every parse error and returns 2; otherwise runs the bench and returns its code, unless
 * the invocation itself gives a non-zero one.
 */
using System.CommandLine;
using NumberGarden.Bench;

var commandLine = new BenchCommandLine();
var root = commandLine.Command();
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine($"NumberGarden.Bench: {error.Message}");
    }

    return 2;
}

var exitCode = 0;
root.SetAction(result => exitCode = Bench.Run(commandLine.Read(result)));
var invoked = parsed.Invoke();
return invoked != 0 ? invoked : exitCode;
