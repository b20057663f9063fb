using Tidepool.Client;
using Tidepool.Client.Startup;

StartupCompiling.Start();
StartupCollection.HoldOff();
return ClientProgram.Run(args, Console.Out, Console.Error);
