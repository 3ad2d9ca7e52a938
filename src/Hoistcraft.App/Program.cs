/*
 * Launches the game only if the arguments parse, and returns the exit code.
 */
using Hoistcraft.App;

return LaunchCommandLine.Run(args, Launcher.Run, Console.Out, Console.Error);
