/*
 * Turns the command line into one immutable settings record. Parse starts from the defaults and
 * replaces one property per recognised flag, so a repeated flag's last value wins; anything it
 * cannot accept makes the result null, on which the program prints Usage and exits with 2.
 */
namespace CatalogServer;

/// <summary>What the command line asks of the server.</summary>
internal sealed record ServerOptions(int Port, string AppId, string Version, int HugeSide = 0)
{
    public const int DefaultPort = 5731;

    public const string Usage = "Usage: CatalogServer [--port N] [--app-id ID] [--version V] [--huge SIDE]";

    public static ServerOptions? Parse(string[] args)
    {
        var options = new ServerOptions(DefaultPort, "numbergarden", "1");
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which fails each guard below, so a flag without its
            // value is refused.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A failed guard falls through to default: --port 70000 rejects the whole command
                // line.
                case "--port" when int.TryParse(value, out var port) && port is > 0 and < 65536:
                    options = options with { Port = port };
                    i++;
                    break;
                case "--app-id" when !string.IsNullOrWhiteSpace(value):
                    options = options with { AppId = value };
                    i++;
                    break;
                case "--version" when !string.IsNullOrWhiteSpace(value):
                    options = options with { Version = value };
                    i++;
                    break;
                case "--huge" when int.TryParse(value, out var side) && side is > 0 and <= 65535:
                    options = options with { HugeSide = side };
                    i++;
                    break;
                default:
                    return null;
            }
        }

        return options;
    }
}
