/*
 * Passes the arguments and console streams on; the result becomes the exit code.
 */
using Tidepool.ReportServer;

return await ReportServerCommand.RunAsync(args, Console.Out, Console.Error);
