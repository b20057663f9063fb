/*
 * Runs the publish command and exits with the code it returns.
 */
using Tidepool.Publish.Cli;

return PublishCommand.Run(args, Console.Out, Console.Error, terminal: !Console.IsOutputRedirected);
