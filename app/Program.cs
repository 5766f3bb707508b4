/*
 * Parses the command line, answers --help and --version itself, and otherwise exits with
 * GameRunner.Run's code; bad arguments give 2.
 */
using Loopmoji.App;
using Loopmoji.Game;

var options = Options.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"loopmoji: {error}");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"loopmoji {GameVersion.Current}");
    return 0;
}
return GameRunner.Run(options);
