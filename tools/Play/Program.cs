/*
 * Hands PlayCommand the console's writers and exits with its code.
 */
using Tidepool.Play;

return await PlayCommand.RunAsync(args, Console.Out, Console.Error);
