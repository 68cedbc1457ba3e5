/*
 * Passes the arguments and console streams to DesktopApp.Run, whose result is the exit code.
 */
using Zentara.Desktop;

return DesktopApp.Run(args, Console.Out, Console.Error);
