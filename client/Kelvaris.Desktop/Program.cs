/*
 * Passes the command line to Launcher.Run and exits with its result, 0 once the window closes.
 */
using Kelvaris.Desktop;

return Launcher.Run(args);
