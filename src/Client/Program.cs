/*
 * Runs the client between start-up speed-ups; EndProcess may exit before the return.
 */
using Tidepool.Client;
using Tidepool.Client.StartupSpeed;

StartupCompiling.Start();
StartupCollection.HoldOff();
var exitCode = ClientProgram.Run(args, Console.Out, Console.Error);
StartupCompiling.EndProcess(exitCode);
return exitCode;
