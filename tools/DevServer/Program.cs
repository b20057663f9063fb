/*
 * Runs the dev server command and returns its exit code.
 */
using Tidepool.DevServer;

return await DevServerCommand.RunAsync(args, Console.Out, Console.Error);
