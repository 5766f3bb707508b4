/*
 * Turns the command line into an exit code: bad options, help and version end here, and anything
 * else goes to GameRunner.
 */
using Loopmoji.App;
using Loopmoji.Game;

WindowsConsole.AttachToParent();
var options = Options.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(Options.ErrorLine(error!));
    return ExitCodes.BadInput;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return ExitCodes.Success;
}
if (options.Version)
{
    Console.WriteLine($"loopmoji {GameVersion.Current}");
    return ExitCodes.Success;
}
return GameRunner.Run(options);
