/*
 * Runs the game server command and returns its exit code.
 */
using Tidepool.GameServer;

return await GameServerCommand.RunAsync(args, Console.Out, Console.Error);
